using System.Numerics;
using Tanvale.Content;
using Tanvale.Content.UI;
using Tanvale.Data;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Game;
using Tanvale.Tests.Data;

namespace Tanvale.Tests.Meta;

/// <summary>A small scene with the game data on its own folder, the wolf, a HUD canvas and the game screen's windows.</summary>
sealed class MetaFixture : IDisposable
{
    public readonly SaveFolder Folder;
    readonly bool _ownFolder;
    public readonly HeadlessHost Host;
    public readonly ScriptedInput Input;
    public GameData Data = null!;
    public MetaWindowsBuilder.Result Meta = null!;
    public PlayerBuilder.Result Wolf = null!;
    public GameTimeController Time = null!;

    /// <summary><paramref name="setUp"/> runs on the loaded data before any first frame (coins, flags).</summary>
    public MetaFixture(Action<GameData>? setUp = null, SaveFolder? folder = null)
    {
        _ownFolder = folder == null;
        Folder = folder ?? new SaveFolder();
        Host = new HeadlessHost(new EngineOptions { Seed = 1, DataFolder = Folder.Path, Deterministic = true });
        Input = Host.Engine.Input.AddSource(new ScriptedInput());
        Host.Engine.Scenes.Register("meta", (_, e) =>
        {
            Data = ScenePieces.Data(e);
            Time = e.CreateObject("Time").AddComponent<GameTimeController>();
            Wolf = PlayerBuilder.Build(e, new Vector3(0, 0, 0), withCamera: false);
            var canvas = Widgets.Canvas(e, "HUD Canvas", GameSceneUI.HudSortOrder);
            Meta = MetaWindowsBuilder.Build(e, canvas.Transform, Time, Wolf);
        });
        Host.Engine.Scenes.Load("meta");
        // Loaded, and no first frame has run yet.
        setUp?.Invoke(Data);
        Host.Step(3);
    }

    public EngineRuntime Engine => Host.Engine;

    public void Click(Button button)
    {
        Input.Click(button.RectTransform.ScreenRect.Center);
        Host.Step(2);
    }

    public void Tap(string virtualButton)
    {
        Input.Tap(virtualButton);
        Host.Step(2);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownFolder) Folder.Dispose();
    }
}
