/*
 * Checks how menu windows replace each other and how going back finds the one before. A click on
 * an open button opens a window, closes the others if it is set to, and puts it on the static call
 * stack of NavigationController; the back button takes it off again and reopens the one below. The
 * first class does this with small made-up windows, the other two with the real title screen and
 * the pause window. The stack is static, so it is shared by whatever navigation is alive in the
 * process, and the tests read it right after driving their own scene.
 */
using Tanvale.Content.UI;
using System.Numerics;
using Tanvale.Engine;
using Tanvale.Engine.UI;
using Tanvale.Menu;

namespace Tanvale.Tests;

public class MenuNavigationTests
{
    /// <summary>
    /// A scene of plain windows with their navigation elements, open buttons and a log of open and
    /// close events. The names steer the wiring: "A" is the start window and must be among them, or
    /// the lookup of the start element throws.
    /// </summary>
    sealed class Windows : IDisposable
    {
        public readonly HeadlessHost Host = new(3);
        public readonly Dictionary<string, NavigationElement> E = new();
        public readonly Dictionary<string, Button> Open = new();
        /// <summary>
        /// Stays null unless a window "B" is built, so only tests with a "B" may click it.
        /// </summary>
        public Button Back = null!;
        public readonly List<string> Events = new();

        /// <summary>Builds windows named by the keys; the value says whether opening closes all others. "B" has a back button; "S" is a sub-panel of "A".</summary>
        public Windows(params (string name, bool closeOthers)[] windows)
        {
            // Registering only stores the builder. It runs inside LoadScene at the end of the
            // constructor, so the dictionaries are filled by the time a test gets the object.
            Host.Engine.Scenes.Register("nav", (_, eng) =>
            {
                var canvas = Widgets.Canvas(eng, "Canvas");
                foreach (var (name, closeOthers) in windows)
                {
                    var holder = eng.CreateObject(name + " nav", canvas.Transform);
                    var window = Widgets.Panel(canvas.Transform, name, Vector2.Zero, new Vector2(400, 300));
                    var open = Widgets.Button(canvas.Transform, "open " + name, name, Vector2.Zero, new Vector2(100, 50));
                    NavigationElement el;
                    if (name == "B")
                    {
                        var back = holder.AddComponent<BackButtonNavigationElement>();
                        Back = Widgets.Button(window.Transform, "back", "<", Vector2.Zero, new Vector2(50, 50));
                        back.backButton = Back;
                        el = back;
                    }
                    else el = holder.AddComponent<NavigationElement>();
                    el.element = window.SceneObject;
                    el.openButtons = [open];
                    el.closeAllOtherWindows = closeOthers;
                    // The two handlers write into one list, so a test can check the order between
                    // closing and opening as well as the number of events.
                    el.ElementOpened += () => Events.Add("open " + name);
                    el.ElementClosed += () => Events.Add("close " + name);
                    E[name] = el;
                    Open[name] = open;
                }
                // Wired after the loop because both elements must exist by then; the order in
                // which the caller names them does not matter.
                if (E.TryGetValue("S", out var sub) && E.TryGetValue("A", out var a)) a.otherNavigationElementsToOpen = [sub];
                var controller = eng.CreateObject("Navigation").AddComponent<NavigationController>();
                controller.startElement = E["A"];
            });
            Host.LoadScene("nav");
        }

        public bool IsOpen(string name) => E[name].element.ActiveSelf;
        /// <summary>
        /// Enumeration starts at the top of the stack, so it is reversed to read from the start
        /// window to the current one.
        /// </summary>
        public string[] Stack => NavigationController.elementCallStack.Reverse().Select(e => e.element.Name).ToArray();
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void BackReturnsToTheWindowOpenedBeforeAndKeepsTheStackClean()
    {
        using var w = new Windows(("A", true), ("B", true), ("C", true));
        Assert.Equal(["A"], w.Stack);
        Assert.True(w.IsOpen("A"));
        Assert.False(w.IsOpen("B"));

        // Opening B closes A and puts B above it: the stack goes from A to A, B, and back undoes
        // both.
        w.Open["B"].OnClick.Invoke();
        Assert.Equal(["A", "B"], w.Stack);
        Assert.Equal((false, true, false), (w.IsOpen("A"), w.IsOpen("B"), w.IsOpen("C")));

        w.Back.OnClick.Invoke();
        Assert.Equal((true, false, false), (w.IsOpen("A"), w.IsOpen("B"), w.IsOpen("C")));
        Assert.Equal(["A"], w.Stack);

        // Nothing below the start window: back does nothing rather than fail.
        w.Open["B"].OnClick.Invoke();
        w.Back.OnClick.Invoke();
        // The click before has already returned to A, so this direct call is the one that finds
        // nothing below; it answers null and leaves A open.
        Assert.Null(NavigationController.BackMenuElement());
        Assert.True(w.IsOpen("A"));
    }

    /// <summary>
    /// With A, C and B stacked, back must lead to C, the window below, and not straight to the
    /// start window.
    /// </summary>
    [Fact]
    public void BackFromANestedWindowWalksDownOneLevelAtATime()
    {
        using var w = new Windows(("A", true), ("C", true), ("B", true));
        w.Open["C"].OnClick.Invoke();
        w.Open["B"].OnClick.Invoke();
        Assert.Equal(["A", "C", "B"], w.Stack);
        w.Back.OnClick.Invoke();
        Assert.True(w.IsOpen("C"));
        Assert.Equal(["A", "C"], w.Stack);
        // The call returns the element it goes back to, here A, because C was on top.
        Assert.Equal(w.E["A"], NavigationController.BackMenuElement());
    }

    /// <summary>
    /// C does not close the others, so there is nothing to come back to and it is not recorded.
    /// </summary>
    [Fact]
    public void AWindowThatKeepsOthersOpenStaysOffTheStack()
    {
        using var w = new Windows(("A", true), ("C", false));
        w.Open["C"].OnClick.Invoke();
        Assert.True(w.IsOpen("A"));
        Assert.True(w.IsOpen("C"));
        Assert.Equal(["A"], w.Stack);
    }

    [Fact]
    public void SubPanelsOpenWithTheirWindowAndCloseEventsFireOncePerTransition()
    {
        using var w = new Windows(("A", true), ("S", false), ("C", true));
        // S was never clicked: the start window brought it along through its list of further
        // elements to open.
        Assert.True(w.IsOpen("S"));
        // Building the scene may have logged events already; they are dropped so that only the
        // click is judged.
        w.Events.Clear();

        w.Open["C"].OnClick.Invoke();
        // A and S were open, C was closed: only two close events.
        Assert.Equal(["close A", "close S", "open C"], w.Events);

        w.Events.Clear();
        w.Open["A"].OnClick.Invoke();
        // Closing comes before opening, and the sub-panel reports open before the window that
        // brings it along.
        Assert.Equal(["close C", "open S", "open A"], w.Events);
    }

    [Fact]
    public void OpeningAWindowAlreadyInTheStackDropsWhatWasAboveItSoNoWindowIsThereTwice()
    {
        using var w = new Windows(("A", true), ("C", true), ("B", true));
        w.Open["C"].OnClick.Invoke();
        w.Open["B"].OnClick.Invoke();
        // C is already in the stack A, C, B, so B is dropped and C is on top again, instead of a
        // stack A, C, B, C.
        w.Open["C"].OnClick.Invoke();
        Assert.Equal(["A", "C"], w.Stack);
        // Going to B and back twice must end where it began; a leftover entry would show up as a
        // longer stack.
        w.Open["B"].OnClick.Invoke();
        w.Back.OnClick.Invoke();
        w.Open["B"].OnClick.Invoke();
        w.Back.OnClick.Invoke();
        Assert.Equal(["A", "C"], w.Stack);
        Assert.True(w.IsOpen("C"));
        Assert.Equal(1, w.Stack.Count(n => n == "C"));
    }
}

/// <summary>
/// Runs the real title screen with its navigation, where the main column takes the part of the
/// start window.
/// </summary>
public class SceneNavigationTests
{
    [Fact]
    public void OnTheTitleSettingsReplaceTheMainColumnAndDoneGoesBackToItAgainAndAgain()
    {
        using var host = new HeadlessHost(2);
        MenuSceneUI.Result ui = null!;
        host.Engine.Scenes.Register("menu", (_, eng) =>
        {
            // The screen is built first because the navigation is laid over objects that exist
            // already, among them the "Main" child found by name.
            ui = MenuSceneUI.Build(eng);
            NavigationBuilder.Menu(eng, ui, ui.Canvas.Transform.Find("Main")!.SceneObject);
        });
        host.LoadScene("menu");
        host.Step(2);
        var main = ui.Canvas.Transform.Find("Main")!.SceneObject;
        var settings = ui.Menu.settingsObject;
        // The second round starts from the state the first one left, so an entry forgotten on the
        // stack or a panel left open would fail there.
        for (int round = 0; round < 2; round++)
        {
            Assert.Equal((true, false), (main.ActiveSelf, settings.ActiveSelf));
            ui.Menu.settings.OnClick.Invoke();
            Assert.Equal((false, true), (main.ActiveSelf, settings.ActiveSelf));
            // The main column and the settings; Done takes the second one off.
            Assert.Equal(2, NavigationController.elementCallStack.Count);
            ui.Menu.closeSettings.OnClick.Invoke();
            Assert.Equal((true, false), (main.ActiveSelf, settings.ActiveSelf));
            Assert.Single(NavigationController.elementCallStack);
        }
    }
}

/// <summary>
/// Runs the real pause window over play and adds one more window above it, with the clock watched
/// along the way.
/// </summary>
public class GameNavigationTests
{
    [Fact]
    public void ThePauseWindowStacksOverPlayAWindowOpenedFromItGoesBackToItAndResumingLeavesOnlyPlay()
    {
        using var host = new HeadlessHost(2);
        Tanvale.Game.PauseState pause = null!;
        Button openSub = null!, back = null!;
        SceneObject sub = null!;
        host.Engine.Scenes.Register("game", (_, eng) =>
        {
            var time = eng.CreateObject("Time").AddComponent<Tanvale.Game.GameTimeController>();
            var loader = LoadingOverlayBuilder.Build(eng);
            var canvas = Widgets.Canvas(eng, "HUD");
            pause = PauseWindowBuilder.Build(canvas.Transform, time, loader);
            NavigationBuilder.Game(eng, canvas.Transform, pause);
            // A window reached from the pause window, as settings would be.
            sub = Widgets.Panel(canvas.Transform, "Sub", Vector2.Zero, new Vector2(300, 200)).SceneObject;
            back = Widgets.Button(sub.Transform, "Back", "<", Vector2.Zero, new Vector2(60, 60));
            // This button sits inside the pause screen, so it is hidden together with it while the
            // sub window is open.
            openSub = Widgets.Button(pause.gamePauseScreen.Transform, "Open Sub", "", Vector2.Zero, new Vector2(100, 50));
            var nav = eng.CreateObject("Sub Nav").AddComponent<BackButtonNavigationElement>();
            nav.element = sub;
            nav.openButtons = [openSub];
            nav.closeAllOtherWindows = true;
            nav.backButton = back;
            // A new panel is active, and this one must start closed.
            sub.SetActive(false);
        });
        host.LoadScene("game");
        host.Step(2);
        // This reads the names of the navigation elements themselves, not of the windows they
        // open.
        string[] Stack() => NavigationController.elementCallStack.Reverse().Select(e => e.Name).ToArray();
        Assert.Equal(["Play Window"], Stack());

        pause.openPauseMenuButton.OnClick.Invoke();
        Assert.True(pause.gamePauseScreen.ActiveSelf);
        Assert.Equal(0f, host.Engine.Time.Scale);
        openSub.OnClick.Invoke();
        Assert.Equal((false, true), (pause.gamePauseScreen.ActiveSelf, sub.ActiveSelf));
        back.OnClick.Invoke();
        Assert.Equal((true, false), (pause.gamePauseScreen.ActiveSelf, sub.ActiveSelf));
        Assert.Equal(["Play Window", "Pause Window"], Stack());
        // Returning from the sub window must not set the clock going; only the continue button
        // does.
        Assert.Equal(0f, host.Engine.Time.Scale);

        pause.continueButton.OnClick.Invoke();
        host.Step();
        Assert.False(pause.gamePauseScreen.ActiveSelf);
        Assert.Equal(1f, host.Engine.Time.Scale);
        Assert.Equal(["Play Window"], Stack());
    }
}
