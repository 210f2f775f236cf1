using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;

namespace Tanvale.Content.UI;

/// <summary>The controls card shown at the bottom of the HUD when play starts.</summary>
public static class ControlsHintBuilder
{
    /// <summary>Each row's keys (texts naming the player's own bindings, so they follow a change) and what they do.</summary>
    static readonly (string KeysKey, string TextKey)[] Rows =
    [
        ("ctlCardMove", "hintMove"), ("ctlCardRun", "hintRun"), ("ctlCardJump", "hintJump"), ("ctlCardBite", "hintBite"), ("ctlCardEat", "hintEat"), ("ctlCardLook", "hintLook"), ("ctlCardPause", "hintPause"),
    ];

    /// <summary>What each key does: near white, outlined, readable over any ground showing through the card.</summary>
    public static readonly Color HintText = new(0.93f, 0.95f, 0.98f, 1f);

    public static ControlsHint Build(Transform canvasRoot, AnimalBody? body)
    {
        var holder = Widgets.Rect(canvasRoot, "Controls Hint", Vector2.Zero, new Vector2(1500, 120));
        UIStyle.Anchor(holder, new Vector2(0.5f, 0f), new Vector2(0, 40));
        // Under the windows, which dim everything below them.
        holder.Transform.SetAsFirstSibling();
        var group = holder.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // Dark enough that bright grass behind it does not wash the words out; it is short, so play still shows.
        var panel = UIStyle.Panel(holder.Transform, "Panel", Vector2.Zero, new Vector2(1500, 120), new Color(0.05f, 0.07f, 0.1f, 0.88f));
        panel.RaycastTarget = false;
        float step = 1500f / Rows.Length;
        for (int i = 0; i < Rows.Length; i++)
        {
            float x = -750f + step * (i + 0.5f);
            var key = Widgets.Image(panel.Transform, "Key", new Vector2(x, 18), new Vector2(step - 40, 46), new Color(1f, 1f, 1f, 0.14f), 12);
            key.RaycastTarget = false;
            UIStyle.LocalizedLabel(key.Transform, "Keys", Rows[i].KeysKey, Vector2.Zero, new Vector2(step - 40, 46), 28, bold: true);
            var what = UIStyle.LocalizedLabel(panel.Transform, "What", Rows[i].TextKey, new Vector2(x, -30), new Vector2(step - 10, 40), 26, HintText);
            what.Outline = true;
        }
        var hint = holder.AddComponent<ControlsHint>();
        hint.group = group;
        hint.body = body;
        return hint;
    }
}
