using Tanvale.Engine;
using Tanvale.Menu.Settings;

namespace Tanvale.Content;

/// <summary>
/// The game's input actions and their default controls: WASD/arrows or the left stick move, Space or A jumps,
/// J, the left mouse button, X or the right trigger attack, Shift or the left stick's press runs, E or Y eats and Q
/// or the right shoulder carries off a carcass, F or Y plants at a planting patch, Escape or Start
/// pauses, Escape or B cancels, Enter submits; C, U, H, M and G (the d-pad's up, right, left, Select and down) open
/// the customisation, upgrades, family, map and free-prize windows. Nothing in the game flies, so nothing is bound to
/// <see cref="Flying"/>. Right-drag and the right stick turn the camera, the wheel zooms it. P or the right stick's
/// press toggles photo mode, where F12, Enter or A keeps a picture and R/F or the triggers zoom.
/// </summary>
public static class GameInput
{
    public const string Horizontal = "Horizontal", Vertical = "Vertical";
    public const string MouseX = "Mouse X", MouseY = "Mouse Y", MouseScrollWheel = "Mouse ScrollWheel";
    public const string CameraX = "CameraX", CameraY = "CameraY";
    public const string Jump = "Jump", Fire1 = "Fire1", Flying = "Flying", Attack1 = "Attack1", Run = "Run";
    public const string Pause = "Pause", Submit = "Submit", Cancel = "Cancel";
    /// <summary>The carcass buttons.</summary>
    public const string Eat = "Eat", PickUp = "PickUp";
    /// <summary>The plant button of a planting level.</summary>
    public const string Plant = "Plant";
    /// <summary>The game screen's window buttons.</summary>
    public const string Customization = "Customization", Upgrades = "Upgrades", Family = "Family", Map = "Map", FreePrize = "FreePrize";
    /// <summary>Photo mode: on and off, the picture, zooming (the movement axes, the camera axes and the wheel do the rest).</summary>
    public const string PhotoMode = Game.PhotoMode.TOGGLE, PhotoShot = Game.PhotoMode.SHOT, PhotoZoomIn = Game.PhotoMode.ZOOM_IN, PhotoZoomOut = Game.PhotoMode.ZOOM_OUT;

    /// <summary>"Mouse X"/"Mouse Y" units per pixel of right-drag.</summary>
    public const float MouseAxisPerPixel = 0.1f;

    /// <summary>What the player's wolf reads.</summary>
    public static InputBindings.SteeringNames Steering { get; } = new(Horizontal, Vertical, Run, Jump, [Fire1, Attack1]);

    /// <summary>The default table; a fresh copy each time, so a caller may change its own.</summary>
    public static InputBindings DefaultBindings() => new InputBindings()
        .Axis(Horizontal, [InputKey.A, InputKey.Left], [InputKey.D, InputKey.Right])
        .Axis(Vertical, [InputKey.S, InputKey.Down], [InputKey.W, InputKey.Up])
        .Stick(PadStick.Left, Horizontal, Vertical)
        .Stick(PadStick.Right, CameraX, CameraY)
        .Key(Jump, [InputKey.Space])
        .Key(Fire1, [InputKey.J])
        .Key(Attack1, [InputKey.J])
        .Key(Run, [InputKey.LeftShift, InputKey.RightShift])
        .Key(Eat, [InputKey.E])
        .Key(PickUp, [InputKey.Q])
        .Key(Plant, [InputKey.F])
        .Key(Customization, [InputKey.C])
        .Key(Upgrades, [InputKey.U])
        .Key(Family, [InputKey.H])
        .Key(Map, [InputKey.M])
        .Key(FreePrize, [InputKey.G])
        .Key(Pause, [InputKey.Escape], whileTyping: true)
        .Key(Cancel, [InputKey.Escape], whileTyping: true)
        .Key(Submit, [InputKey.Enter, InputKey.KeypadEnter], whileTyping: true)
        .Key(PhotoMode, [InputKey.P])
        .Key(PhotoShot, [InputKey.F12, InputKey.Enter])
        .Key(PhotoZoomIn, [InputKey.R])
        .Key(PhotoZoomOut, [InputKey.F])
        .PadButton(Jump, [PadButton.FaceDown])
        .PadButton(Submit, [PadButton.FaceDown])
        .PadButton(Fire1, [PadButton.FaceLeft, PadButton.RightTrigger], triggerThreshold: 0.75f)
        .PadButton(Attack1, [PadButton.FaceLeft, PadButton.RightTrigger], triggerThreshold: 0.75f)
        .PadButton(Cancel, [PadButton.FaceRight])
        .PadButton(Run, [PadButton.LeftStickPress, PadButton.LeftShoulder])
        .PadButton(Pause, [PadButton.Start])
        .PadButton(Eat, [PadButton.FaceUp])
        .PadButton(PickUp, [PadButton.RightShoulder])
        .PadButton(Plant, [PadButton.FaceUp])
        // Out of the windows the d-pad and Select open them; inside one it moves the focus (their buttons are out of reach then).
        .PadButton(Customization, [PadButton.DPadUp])
        .PadButton(Upgrades, [PadButton.DPadRight])
        .PadButton(FreePrize, [PadButton.DPadDown])
        .PadButton(Family, [PadButton.DPadLeft])
        .PadButton(Map, [PadButton.Select])
        // Photo mode freezes play, so the buttons it borrows (A, the triggers) are not read by the wolf meanwhile.
        .PadButton(PhotoMode, [PadButton.RightStickPress])
        .PadButton(PhotoShot, [PadButton.FaceDown])
        .PadButton(PhotoZoomIn, [PadButton.RightTrigger], triggerThreshold: 0.2f)
        .PadButton(PhotoZoomOut, [PadButton.LeftTrigger], triggerThreshold: 0.2f)
        .Pointer(Fire1, Attack1)
        .Drag(MouseX, MouseY, MouseAxisPerPixel)
        .Wheel(MouseScrollWheel)
        .Steer(Steering.HorizontalAxis, Steering.VerticalAxis, Steering.RunButton, Steering.JumpButton, Steering.AttackButtons)
        .Submit(Submit)
        .KnownButton(Flying);

    /// <summary>The menus' own buttons: the player cannot change them, so the way through a window is never lost.</summary>
    public static readonly string[] MenuButtons = [Submit, Cancel];
    /// <summary>Shown among the controls but kept: the way to the pause window.</summary>
    public static readonly string[] FixedButtons = [Pause];
    /// <summary>The movement keys' rows: forward, back, left, right.</summary>
    public static readonly (string Axis, int Direction)[] MoveRows = [(Vertical, 1), (Vertical, -1), (Horizontal, -1), (Horizontal, 1)];
    /// <summary>Names texts use for several actions at once: "{key:Move}" reads "W A S D".</summary>
    public static readonly IReadOnlyDictionary<string, string[]> TextGroups = new Dictionary<string, string[]>
    {
        ["Move"] = [Vertical + "+", Horizontal + "-", Vertical + "-", Horizontal + "+"],
    };

    /// <summary>Where the buttons and axes read outside play are read; every other one is read in play only.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Contexts = new Dictionary<string, string[]>
    {
        [Horizontal] = [ControlBindings.PlayContext, PhotoContext],
        [Vertical] = [ControlBindings.PlayContext, PhotoContext],
        [PhotoMode] = [ControlBindings.PlayContext, PhotoContext],
        [PhotoShot] = [PhotoContext],
        [PhotoZoomIn] = [PhotoContext],
        [PhotoZoomOut] = [PhotoContext],
    };
    const string PhotoContext = "photo";

    /// <summary>The player's controls, starting from the defaults.</summary>
    public static ControlBindings CreateControls() => new(DefaultBindings, MenuButtons, FixedButtons, MoveRows, Contexts);

    static Task<ControlBindings>? _prepared;

    /// <summary>
    /// Makes the default controls on a worker thread while the program starts, for the next <see cref="Install"/>:
    /// the first table made in a process is mostly the runtime compiling its code, a good part of the game's
    /// registration. Building the binding table once and looking for clashes compiles the rest of what Install runs.
    /// </summary>
    public static void Prepare()
    {
        var task = new Task<ControlBindings>(static () =>
        {
            var controls = CreateControls();
            _ = controls.Build();
            _ = controls.FirstClash();
            return controls;
        });
        if (System.Threading.Interlocked.CompareExchange(ref _prepared, task, null) == null) task.Start(TaskScheduler.Default);
    }

    /// <summary>Gives the engine the game's controls, as the player last set them.</summary>
    public static void Install(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // A prepared table goes to one engine only: each engine's controls change on their own.
        var prepared = System.Threading.Interlocked.Exchange(ref _prepared, null);
        engine.GetSystem<PlayerControls>().Install(prepared?.GetAwaiter().GetResult() ?? CreateControls(), TextGroups);
    }
}
