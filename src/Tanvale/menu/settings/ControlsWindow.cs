using Tanvale.Engine;
using Tanvale.Engine.UI;

namespace Tanvale.Menu.Settings;

/// <summary>
/// The controls window: a page of actions with their two keys and two pad buttons. Pressing a slot waits for the
/// next key (or pad button) and puts it there, swapping with the action that had it; Esc or Start gives up, as
/// does a click anywhere. The pages turn with the arrows at the bottom; Reset puts every default back.
/// </summary>
public class ControlsWindow : Component
{
    /// <summary>The widgets of one row; the row shows whichever action its page puts there.</summary>
    public sealed class Row
    {
        public SceneObject root = null!;
        public Text label = null!;
        /// <summary>Key, alternate key, pad button, alternate pad button.</summary>
        public Button[] cells = [];
        public Text[] cellTexts = [];
    }

    public Row[] rows = [];
    public Button previousPage = null!, nextPage = null!, reset = null!;
    public Text pageText = null!, status = null!;
    public SceneObject capture = null!;
    public Text captureText = null!;
    public Button captureCancel = null!;

    int _page;
    ControlAction? _waitingFor;
    BindingSlot _slot;
    long _waitFrom;

    PlayerControls Player => Engine.GetSystem<PlayerControls>();
    ControlBindings Controls => Player.Controls;

    public int PageCount => rows.Length == 0 ? 1 : Math.Max(1, (Controls.Actions.Count + rows.Length - 1) / rows.Length);
    public int Page => _page;
    /// <summary>The action and slot waiting for a key; null when none is.</summary>
    public (ControlAction Action, BindingSlot Slot)? Waiting => _waitingFor is { } a ? (a, _slot) : null;

    bool _wired;
    Selectable? _returnFocus;

    // Wired when first shown: the builder fills the fields after adding the component.
    void Wire()
    {
        if (_wired) return;
        _wired = true;
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].cells.Length; c++)
            {
                int row = r, slot = c;
                rows[r].cells[c].OnClick.AddListener(() => Choose(row, (BindingSlot)slot));
            }
        previousPage.OnClick.AddListener(() => ShowPage(_page - 1));
        nextPage.OnClick.AddListener(() => ShowPage(_page + 1));
        reset.OnClick.AddListener(ResetAll);
        captureCancel.OnClick.AddListener(() => StopWaiting(Engine.Localization.Get("ctlCancelled")));
    }

    protected override void OnEnabled()
    {
        if (rows.Length == 0) return;
        Wire();
        Engine.Localization.LanguageChanged += Refresh;
        status.Value = Engine.Localization.Get("ctlHelp");
        capture.SetActive(false);
        ShowPage(0);
    }

    protected override void OnDisabled()
    {
        Engine.Localization.LanguageChanged -= Refresh;
        if (_waitingFor != null) { _waitingFor = null; Engine.Input.Capturing = false; }
    }

    public void ShowPage(int page)
    {
        _page = Math.Clamp(page, 0, PageCount - 1);
        Refresh();
    }

    /// <summary>Writes every visible row again (after a change, a page turn or a new language).</summary>
    public void Refresh()
    {
        var actions = Controls.Actions;
        for (int r = 0; r < rows.Length; r++)
        {
            int index = _page * rows.Length + r;
            var row = rows[r];
            row.root.SetActive(index < actions.Count);
            if (index >= actions.Count) continue;
            var a = actions[index];
            row.label.Value = ActionName(a);
            for (int s = 0; s < row.cells.Length; s++)
            {
                var slot = (BindingSlot)s;
                bool isPad = slot is BindingSlot.Pad or BindingSlot.AltPad;
                int i = slot is BindingSlot.Key or BindingSlot.Pad ? 0 : 1;
                bool choosable = isPad ? a.PadChoosable : !a.Fixed;
                row.cells[s].Interactable = choosable;
                string text;
                if (!choosable)
                    text = i == 0 ? (isPad ? Player.PadText(a) : Player.KeysText(a)) : "";
                else if (isPad) text = a.Pads[i] is { } p ? Player.PadName(p) : "–";
                else text = a.Keys[i] is { } k ? Player.KeyName(k) : "–";
                row.cellTexts[s].Value = text;
                // A fixed slot with nothing in it is left out rather than shown as a dead button.
                row.cells[s].SceneObject.SetActive(choosable || text.Length > 0);
            }
        }
        pageText.Value = $"{_page + 1} / {PageCount}";
        previousPage.Interactable = _page > 0;
        nextPage.Interactable = _page < PageCount - 1;
        if (_waitingFor != null) captureText.Value = string.Format(Engine.Localization.Get(IsPadSlot(_slot) ? "ctlPressPad" : "ctlPressKey"), ActionName(_waitingFor));
    }

    /// <summary>The action's name in the current language (its own name when no text has it).</summary>
    public string ActionName(ControlAction action)
    {
        var key = "ctlAction" + action.Id;
        return Engine.Localization.Has(key) ? Engine.Localization.Get(key) : action.Id;
    }

    static bool IsPadSlot(BindingSlot slot) => slot is BindingSlot.Pad or BindingSlot.AltPad;

    /// <summary>Starts waiting for a key (or pad button) for a slot of a row on this page.</summary>
    public void Choose(int row, BindingSlot slot)
    {
        int index = _page * rows.Length + row;
        if (index >= Controls.Actions.Count) return;
        var a = Controls.Actions[index];
        if (IsPadSlot(slot) ? !a.PadChoosable : a.Fixed) return;
        _waitingFor = a;
        _slot = slot;
        _waitFrom = Engine.Time.FrameCount;
        _returnFocus = Engine.UI.Selected;
        Engine.Input.Capturing = true;
        capture.SetActive(true);
        Refresh();
    }

    protected override void Frame()
    {
        if (_waitingFor is not { } action || Engine.Time.FrameCount <= _waitFrom) return;
        var input = Engine.Input;
        if (input.RawKeysPressed.Contains(InputKey.Escape) || input.RawPadPressed.Contains(PadButton.Start))
        {
            StopWaiting(Engine.Localization.Get("ctlCancelled"));
            return;
        }
        if (IsPadSlot(_slot))
        {
            if (input.RawPadPressed.Count > 0) Put(action, input.RawPadPressed[0]);
        }
        else if (input.RawKeysPressed.Count > 0) Put(action, input.RawKeysPressed[0]);
    }

    void Put(ControlAction action, InputKey key)
    {
        var holder = Controls.Actions.FirstOrDefault(a => a != action && a.Keys.Contains(key) && !ControlBindings.MayShare(a, action));
        var outcome = Controls.Rebind(action, _slot, key);
        StopWaiting(Outcome(outcome, action, Player.KeyName(key), holder, holder != null ? Player.KeysText(holder) : ""));
    }

    void Put(ControlAction action, PadButton button)
    {
        var holder = Controls.Actions.FirstOrDefault(a => a != action && a.Pads.Contains(button) && !ControlBindings.MayShare(a, action));
        var outcome = Controls.Rebind(action, _slot, button);
        StopWaiting(Outcome(outcome, action, Player.PadName(button), holder, holder != null ? Player.PadText(holder) : ""));
    }

    string Outcome(RebindOutcome outcome, ControlAction action, string control, ControlAction? holder, string holderNow)
    {
        var loc = Engine.Localization;
        return outcome switch
        {
            RebindOutcome.Refused => string.Format(loc.Get("ctlReserved"), control),
            RebindOutcome.Swapped when holder != null =>
                string.Format(loc.Get("ctlSwapped"), control, ActionName(holder), holderNow.Length > 0 ? holderNow : loc.Get("ctlUnbound")),
            _ => string.Format(loc.Get("ctlBound"), ActionName(action), control),
        };
    }

    void StopWaiting(string message)
    {
        _waitingFor = null;
        Engine.Input.Capturing = false;
        capture.SetActive(false);
        status.Value = message;
        Refresh();
        // The focus goes back to the slot (the wait's cover had it away), so a pad player carries on from there.
        if (_returnFocus is { IsDestroyed: false } back) Engine.UI.Select(back);
        _returnFocus = null;
    }

    void ResetAll()
    {
        Controls.ResetToDefaults();
        status.Value = Engine.Localization.Get("ctlResetDone");
        Refresh();
    }
}
