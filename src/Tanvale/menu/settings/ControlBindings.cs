using Tanvale.Engine;

namespace Tanvale.Menu.Settings;

/// <summary>Which of an action's controls a player is choosing: two keys and two pad buttons.</summary>
public enum BindingSlot { Key, AltKey, Pad, AltPad }

/// <summary>
/// One row of the controls window: a game button (or a group of buttons the defaults always drive together, such
/// as the two attack buttons), or one end of a key axis, with two key slots and two pad slots.
/// </summary>
public sealed class ControlAction
{
    public const int Slots = 2;

    /// <summary>The name stored in the preferences and used in texts ("Jump", "Vertical+").</summary>
    public required string Id { get; init; }
    /// <summary>The virtual buttons it drives; empty for an axis end.</summary>
    public required string[] Buttons { get; init; }
    /// <summary>The axis and its end (-1 or +1) it drives; null for a button.</summary>
    public string? Axis { get; init; }
    public int Direction { get; init; }
    /// <summary>The stick that drives the axis on a pad (shown, not chosen).</summary>
    public PadStick? Stick { get; init; }
    /// <summary>Shown but not chosen: the way back to the menus stays where it is.</summary>
    public bool Fixed { get; init; }
    /// <summary>Where the action is read (play, photo mode...): only actions that share one can clash.</summary>
    public required string[] Contexts { get; init; }

    public bool SharesContextWith(ControlAction other) => Contexts.Intersect(other.Contexts).Any();

    public InputKey?[] Keys { get; } = new InputKey?[Slots];
    public PadButton?[] Pads { get; } = new PadButton?[Slots];
    internal InputKey?[] DefaultKeys { get; } = new InputKey?[Slots];
    internal PadButton?[] DefaultPads { get; } = new PadButton?[Slots];

    /// <summary>Whether the pad slots can be chosen (a stick drives an axis end; a fixed row has none).</summary>
    public bool PadChoosable => Stick == null && !Fixed;

    public bool IsDefault => Keys.SequenceEqual(DefaultKeys) && Pads.SequenceEqual(DefaultPads);

    internal void Reset()
    {
        DefaultKeys.CopyTo(Keys, 0);
        DefaultPads.CopyTo(Pads, 0);
    }

    public IEnumerable<InputKey> BoundKeys => Keys.Where(k => k != null).Select(k => k!.Value);
    public IEnumerable<PadButton> BoundPads => Pads.Where(p => p != null).Select(p => p!.Value);
}

/// <summary>What choosing a control did.</summary>
public enum RebindOutcome { Unchanged, Bound, Swapped, Refused }

/// <summary>
/// The player's own controls, made from the game's default binding table: every button and key-axis end the table
/// binds becomes an action with two key and two pad slots. Choosing a control another action already uses swaps
/// the two, so no control drives two actions read at the same time (actions of different contexts, such as play and
/// photo mode, may share one, and so may actions whose defaults share one). <see cref="Build"/> gives the
/// binding table to install.
/// </summary>
public sealed class ControlBindings
{
    readonly Func<InputBindings> _defaults;
    readonly List<ControlAction> _actions = new();
    readonly HashSet<InputKey> _reservedKeys;
    readonly HashSet<PadButton> _reservedPads;

    /// <param name="defaults">Makes a fresh default table.</param>
    /// <param name="menuButtons">Buttons of the menus (confirm, back): not listed, and their keys cannot be chosen.</param>
    /// <param name="fixedButtons">Buttons listed but not chosen; their keys and pad buttons cannot be chosen either.</param>
    /// <param name="axisOrder">Key axes, each as (axis, direction), in the order the rows show them.</param>
    /// <param name="contexts">The contexts of buttons and axes read outside play (or in more than it); the rest are read in play only.</param>
    public ControlBindings(Func<InputBindings> defaults, IEnumerable<string> menuButtons, IEnumerable<string> fixedButtons, IEnumerable<(string Axis, int Direction)> axisOrder,
        IReadOnlyDictionary<string, string[]>? contexts = null)
    {
        string[] ContextOf(string name) => contexts != null && contexts.TryGetValue(name, out var c) ? c : [PlayContext];
        ArgumentNullException.ThrowIfNull(defaults);
        _defaults = defaults;
        var table = defaults();
        var menu = menuButtons.ToHashSet(StringComparer.Ordinal);
        var fixedSet = fixedButtons.ToHashSet(StringComparer.Ordinal);

        var ends = new List<(string Axis, int Direction)>(axisOrder);
        foreach (var a in table.KeyAxes)
            foreach (var d in new[] { -1, 1 })
                if (!ends.Contains((a.Axis, d))) ends.Add((a.Axis, d));
        foreach (var (axis, direction) in ends)
        {
            var a = table.KeyAxes.FirstOrDefault(x => x.Axis == axis);
            if (a == null) continue;
            var stick = table.Sticks.FirstOrDefault(s => s.XAxis == axis || s.YAxis == axis);
            var action = new ControlAction { Id = axis + (direction > 0 ? "+" : "-"), Buttons = [], Axis = axis, Direction = direction, Stick = stick?.Stick, Contexts = ContextOf(axis) };
            Fill(action.DefaultKeys, direction > 0 ? a.Positive : a.Negative);
            _actions.Add(action);
        }

        // Buttons in the table's order; buttons bound exactly alike are one action.
        var names = table.Keys.Select(k => k.Button).Concat(table.Pad.Select(p => p.Button)).Distinct(StringComparer.Ordinal)
            .Where(n => !menu.Contains(n)).ToList();
        var grouped = new HashSet<string>(StringComparer.Ordinal);
        var buttonActions = new List<ControlAction>();
        foreach (var name in names)
        {
            if (grouped.Contains(name)) continue;
            var keys = KeysOf(table, name);
            var pads = PadsOf(table, name);
            var group = names.Where(n => !grouped.Contains(n) && KeysOf(table, n).SequenceEqual(keys) && PadsOf(table, n).SequenceEqual(pads)).ToArray();
            grouped.UnionWith(group);
            var action = new ControlAction { Id = name, Buttons = group, Fixed = fixedSet.Contains(name), Contexts = ContextOf(name) };
            Fill(action.DefaultKeys, keys);
            Fill(action.DefaultPads, pads);
            buttonActions.Add(action);
        }
        // The fixed rows close the list.
        _actions.AddRange(buttonActions.Where(a => !a.Fixed));
        _actions.AddRange(buttonActions.Where(a => a.Fixed));
        foreach (var a in _actions) a.Reset();

        _reservedKeys = table.Keys.Where(k => menu.Contains(k.Button) || fixedSet.Contains(k.Button)).SelectMany(k => k.Keys).ToHashSet();
        _reservedPads = table.Pad.Where(p => fixedSet.Contains(p.Button)).SelectMany(p => p.Buttons).ToHashSet();
    }

    static InputKey[] KeysOf(InputBindings table, string button) => table.Keys.Where(k => k.Button == button).SelectMany(k => k.Keys).ToArray();
    static PadButton[] PadsOf(InputBindings table, string button) => table.Pad.Where(p => p.Button == button).SelectMany(p => p.Buttons).ToArray();

    static void Fill<T>(T?[] slots, T[] values) where T : struct
    {
        for (int i = 0; i < slots.Length; i++) slots[i] = i < values.Length ? values[i] : null;
    }

    /// <summary>The context of every button and axis not given one.</summary>
    public const string PlayContext = "play";

    public IReadOnlyList<ControlAction> Actions => _actions;

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    public ControlAction? Find(string id) => _actions.FirstOrDefault(a => a.Id == id);

    /// <summary>Keys no action can take (the menus' own and the fixed rows'), unless its defaults have them.</summary>
    public bool IsReserved(InputKey key) => _reservedKeys.Contains(key);
    public bool IsReserved(PadButton button) => _reservedPads.Contains(button);

    static bool Refuses(ControlAction action, InputKey key, bool reserved) => reserved && !action.DefaultKeys.Contains(key);
    static bool Refuses(ControlAction action, PadButton button, bool reserved) => reserved && !action.DefaultPads.Contains(button);

    // Two actions may hold the same control when they are never read together, or when the defaults already have
    // them share one (eating and planting each act only where there is a catch or a patch).
    public static bool MayShare(ControlAction a, ControlAction b) =>
        !a.SharesContextWith(b)
        || a.DefaultKeys.Any(k => k != null && b.DefaultKeys.Contains(k))
        || a.DefaultPads.Any(p => p != null && b.DefaultPads.Contains(p));

    /// <summary>Puts a key in a key slot; an action (this one or another) that had the key gets this slot's old key instead.</summary>
    public RebindOutcome Rebind(ControlAction action, BindingSlot slot, InputKey key)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (slot is not (BindingSlot.Key or BindingSlot.AltKey)) throw new ArgumentOutOfRangeException(nameof(slot), "A key goes in a key slot.");
        if (action.Fixed || Refuses(action, key, IsReserved(key))) return RebindOutcome.Refused;
        var outcome = Place(action, action.Keys, slot == BindingSlot.Key ? 0 : 1, key, a => a.Keys);
        if (outcome != RebindOutcome.Unchanged) Changed?.Invoke();
        return outcome;
    }

    /// <summary>Puts a pad button in a pad slot, swapping as keys do.</summary>
    public RebindOutcome Rebind(ControlAction action, BindingSlot slot, PadButton button)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (slot is not (BindingSlot.Pad or BindingSlot.AltPad)) throw new ArgumentOutOfRangeException(nameof(slot), "A pad button goes in a pad slot.");
        if (!action.PadChoosable || Refuses(action, button, IsReserved(button))) return RebindOutcome.Refused;
        var outcome = Place(action, action.Pads, slot == BindingSlot.Pad ? 0 : 1, button, a => a.Pads);
        if (outcome != RebindOutcome.Unchanged) Changed?.Invoke();
        return outcome;
    }

    RebindOutcome Place<T>(ControlAction action, T?[] slots, int index, T value, Func<ControlAction, T?[]> slotsOf) where T : struct
    {
        var old = slots[index];
        if (Equals(old, value)) return RebindOutcome.Unchanged;
        bool swapped = false;
        foreach (var other in _actions)
        {
            if (other != action && MayShare(action, other)) continue;
            var theirs = slotsOf(other);
            for (int i = 0; i < theirs.Length; i++)
            {
                if (!Equals(theirs[i], value)) continue;
                // The old control goes over, unless a third action read beside this one has it too (a partner of
                // the chooser's): then the slot is left empty rather than doubled.
                bool clash = old != null && (theirs.Contains(old) || _actions.Any(c => c != action && c != other && !MayShare(c, other) && slotsOf(c).Contains(old)));
                theirs[i] = clash ? null : old;
                swapped = true;
            }
        }
        slots[index] = value;
        return swapped ? RebindOutcome.Swapped : RebindOutcome.Bound;
    }

    public void ResetToDefaults()
    {
        if (_actions.All(a => a.IsDefault)) return;
        foreach (var a in _actions) a.Reset();
        Changed?.Invoke();
    }

    /// <summary>A fresh default table with the player's keys and pad buttons in it.</summary>
    public InputBindings Build()
    {
        var table = _defaults();
        foreach (var a in _actions)
        {
            if (a.Axis != null || a.Fixed) continue;
            var keys = a.BoundKeys.ToArray();
            var pads = a.BoundPads.ToArray();
            foreach (var b in a.Buttons)
            {
                var whileTyping = table.Keys.FirstOrDefault(k => k.Button == b)?.WhileTyping ?? false;
                table.SetKeys(b, keys, whileTyping);
                table.SetPadButtons(b, pads);
            }
        }
        foreach (var axis in _actions.Where(a => a.Axis != null).Select(a => a.Axis!).Distinct())
        {
            var negative = _actions.FirstOrDefault(a => a.Axis == axis && a.Direction < 0)?.BoundKeys.ToArray() ?? [];
            var positive = _actions.FirstOrDefault(a => a.Axis == axis && a.Direction > 0)?.BoundKeys.ToArray() ?? [];
            table.SetAxisKeys(axis, negative, positive);
        }
        return table;
    }

    // ---------- the stored form: "Space,-;FaceDown,-" (keys, then pad buttons, "-" for an empty slot) ----------

    const string Empty = "-";

    public static string Describe(ControlAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return string.Join(",", action.Keys.Select(k => k?.ToString() ?? Empty)) + ";" + string.Join(",", action.Pads.Select(p => p?.ToString() ?? Empty));
    }

    /// <summary>Reads a stored entry into an action's slots; null when it did, or why it could not (the slots are then untouched).</summary>
    public string? TryLoad(ControlAction action, string stored)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (action.Fixed) return "is a control that cannot be changed";
        var parts = (stored ?? "").Split(';');
        if (parts.Length != 2) return "is not keys and pad buttons separated by ';'";
        var keyNames = parts[0].Split(',');
        var padNames = parts[1].Split(',');
        if (keyNames.Length != ControlAction.Slots || padNames.Length != ControlAction.Slots) return $"does not give {ControlAction.Slots} keys and {ControlAction.Slots} pad buttons";
        var keys = new InputKey?[ControlAction.Slots];
        var pads = new PadButton?[ControlAction.Slots];
        for (int i = 0; i < ControlAction.Slots; i++)
        {
            if (!TryName(keyNames[i], out keys[i])) return $"names an unknown key '{keyNames[i]}'";
            if (!TryName(padNames[i], out pads[i])) return $"names an unknown pad button '{padNames[i]}'";
            if (keys[i] is { } k && Refuses(action, k, IsReserved(k))) return $"takes the key '{k}', which stays with the menus";
            if (pads[i] is { } p && Refuses(action, p, IsReserved(p))) return $"takes the pad button '{p}', which stays with the menus";
        }
        if (!action.PadChoosable && pads.Any(p => p != null)) return "gives pad buttons to a control the stick drives";
        if (keys[0] != null && keys[0] == keys[1]) return $"names the key '{keys[0]}' twice";
        if (pads[0] != null && pads[0] == pads[1]) return $"names the pad button '{pads[0]}' twice";
        keys.CopyTo(action.Keys, 0);
        pads.CopyTo(action.Pads, 0);
        return null;
    }

    static bool TryName<T>(string name, out T? value) where T : struct, Enum
    {
        value = null;
        name = name.Trim();
        if (name == Empty) return true;
        // Names only: Enum.TryParse would also take numbers and comma lists.
        if (!Enum.GetNames<T>().Contains(name, StringComparer.Ordinal)) return false;
        value = Enum.Parse<T>(name);
        return true;
    }

    /// <summary>An action that shares a key or pad button with another one read at the same time (after loading hand-edited entries); null when none does.</summary>
    public (ControlAction Action, string Control)? FirstClash()
    {
        for (int i = 0; i < _actions.Count; i++)
            for (int j = i + 1; j < _actions.Count; j++)
            {
                var (a, b) = (_actions[i], _actions[j]);
                if (a.Fixed || b.Fixed || MayShare(a, b)) continue;
                foreach (var k in a.BoundKeys)
                    if (b.BoundKeys.Contains(k)) return (ClashLoser(a, b), k.ToString());
                foreach (var p in a.BoundPads)
                    if (b.BoundPads.Contains(p)) return (ClashLoser(a, b), p.ToString());
            }
        return null;
    }

    // Of two actions sharing a control, one that still has its defaults cannot give way; the other one does.
    static ControlAction ClashLoser(ControlAction first, ControlAction second) => second.IsDefault ? first : second;

    internal void RaiseChanged() => Changed?.Invoke();
}
