using Tanvale.Engine;

namespace Tanvale.Menu.Settings;

/// <summary>
/// The player's own controls for the whole run: read from the preferences at start, installed as the input
/// layer's binding table, kept again on every change, and named in texts: <c>{key:Jump}</c> reads as the keys
/// bound to Jump, <c>{pad:Jump}</c> as its pad buttons (a group such as <c>{key:Move}</c> names the first key of
/// each of its actions).
/// </summary>
public sealed class PlayerControls : EngineSystem
{
    ControlBindings? _controls;
    IReadOnlyDictionary<string, string[]> _groups = new Dictionary<string, string[]>();

    public bool IsInstalled => _controls != null;

    public ControlBindings Controls => _controls ?? throw new InvalidOperationException("The controls are not installed yet.");

    /// <summary>Reads the stored controls into <paramref name="controls"/> and puts them in force.</summary>
    public void Install(ControlBindings controls, IReadOnlyDictionary<string, string[]>? textGroups = null)
    {
        ArgumentNullException.ThrowIfNull(controls);
        if (_controls != null) _controls.Changed -= OnChanged;
        _controls = controls;
        _groups = textGroups ?? new Dictionary<string, string[]>();
        new StoredSettings(Engine).LoadControls(controls);
        Engine.Input.Bindings = controls.Build();
        controls.Changed += OnChanged;
        Engine.Localization.SetResolver("key", KeysToken);
        Engine.Localization.SetResolver("pad", PadToken);
    }

    void OnChanged()
    {
        Engine.Input.Bindings = Controls.Build();
        new StoredSettings(Engine).StoreControls(Controls);
        Engine.Localization.RefreshTexts();
    }

    string? KeysToken(string id)
    {
        if (_groups.TryGetValue(id, out var group))
            return string.Join(" ", group.Select(g => Controls.Find(g)?.BoundKeys.Select(KeyName).FirstOrDefault() ?? Unbound));
        return Controls.Find(id) is { } a ? KeysText(a) : Unknown(id);
    }

    string? PadToken(string id)
    {
        if (_groups.TryGetValue(id, out var group)) id = group.FirstOrDefault() ?? id;
        return Controls.Find(id) is { } a ? PadText(a) : Unknown(id);
    }

    string? Unknown(string id)
    {
        Engine.Log.WarningOnce("controls-token-" + id, $"Controls: a text names the action '{id}', which the controls do not have.");
        return null;
    }

    string Loc(string key) => Engine.Localization.Get(key);

    string Unbound => Loc("ctlUnbound");

    /// <summary>An action's keys as a player reads them ("Shift" for both shift keys); the unbound mark for none.</summary>
    public string KeysText(ControlAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var keys = action.BoundKeys.ToList();
        var names = new List<string>();
        foreach (var (left, right, both) in Pairs)
            if (keys.Contains(left) && keys.Contains(right))
            {
                keys[keys.IndexOf(left)] = both;
                keys.Remove(right);
            }
        foreach (var k in keys) names.Add(KeyName(k));
        return names.Count == 0 ? Unbound : string.Join(" / ", names);
    }

    // Both keys of a pair read as one; the stand-in value is only ever named, never bound.
    static readonly (InputKey Left, InputKey Right, InputKey Both)[] Pairs =
    [
        (InputKey.LeftShift, InputKey.RightShift, (InputKey)(-1)),
        (InputKey.LeftControl, InputKey.RightControl, (InputKey)(-2)),
        (InputKey.LeftAlt, InputKey.RightAlt, (InputKey)(-3)),
    ];

    /// <summary>An action's pad buttons (or the stick that drives it) as a player reads them.</summary>
    public string PadText(ControlAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (action.Stick is { } stick) return StickName(stick);
        var names = action.BoundPads.Select(PadName).ToList();
        return names.Count == 0 ? Unbound : string.Join(" / ", names);
    }

    public string KeyName(InputKey key) => key switch
    {
        >= InputKey.A and <= InputKey.Z => key.ToString(),
        >= InputKey.Digit0 and <= InputKey.Digit9 => ((int)(key - InputKey.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= InputKey.F1 and <= InputKey.F10 => key.ToString(),
        InputKey.F12 => "F12",
        (InputKey)(-1) => Loc("ctlKeyShift"),
        (InputKey)(-2) => Loc("ctlKeyControl"),
        (InputKey)(-3) => Loc("ctlKeyAlt"),
        InputKey.Up => "↑", InputKey.Down => "↓", InputKey.Left => "←", InputKey.Right => "→",
        InputKey.Comma => ",", InputKey.Period => ".", InputKey.Minus => "-", InputKey.Equal => "=", InputKey.Semicolon => ";",
        InputKey.Apostrophe => "'", InputKey.Slash => "/", InputKey.Backslash => "\\", InputKey.LeftBracket => "[",
        InputKey.RightBracket => "]", InputKey.Grave => "`",
        >= InputKey.Keypad0 and <= InputKey.Keypad9 => string.Format(System.Globalization.CultureInfo.InvariantCulture, Loc("ctlKeyKeypad"), (int)(key - InputKey.Keypad0)),
        InputKey.KeypadDecimal => string.Format(System.Globalization.CultureInfo.InvariantCulture, Loc("ctlKeyKeypad"), "."),
        InputKey.KeypadDivide => string.Format(System.Globalization.CultureInfo.InvariantCulture, Loc("ctlKeyKeypad"), "/"),
        InputKey.KeypadMultiply => string.Format(System.Globalization.CultureInfo.InvariantCulture, Loc("ctlKeyKeypad"), "*"),
        InputKey.KeypadSubtract => string.Format(System.Globalization.CultureInfo.InvariantCulture, Loc("ctlKeyKeypad"), "-"),
        InputKey.KeypadAdd => string.Format(System.Globalization.CultureInfo.InvariantCulture, Loc("ctlKeyKeypad"), "+"),
        _ => Loc("ctlKey" + key),
    };

    public string PadName(PadButton button) => Loc("ctlPad" + button);

    public string StickName(PadStick stick) => Loc("ctlStick" + stick);
}
