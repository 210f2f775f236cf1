using Tanvale.Raylib;

namespace Tanvale.Tests;

public class X11ErrorsTests
{
    [Fact]
    public void AGoneWindowIsToldOnceAsAPlainCloseAndOtherErrorsAreWarnedOnceAndPlayGoesOn()
    {
        X11Errors.Reset();
        try
        {
            var (debug, info, warning) = (new List<string>(), new List<string>(), new List<string>());
            void Drain() => X11Errors.Drain(debug.Add, info.Add, warning.Add);

            // A failed request that leaves the window standing: a warning, once per kind.
            X11Errors.Note(8, 42, 0, 0x400001); // BadMatch
            X11Errors.Note(8, 42, 0, 0x400001);
            Drain();
            Assert.False(X11Errors.WindowLost);
            Assert.Single(warning);
            Assert.Empty(info);

            // Drawing into a destroyed window, then closing it: one plain line, the details only for debugging.
            X11Errors.Note(9, 130, 3, 0x200007); // BadDrawable from the picture put into the window
            X11Errors.Note(3, 4, 0, 0x200007); // BadWindow from destroying it again
            X11Errors.Note(8, 42, 0, 0x200007); // what follows from it is not news
            Drain();
            Assert.True(X11Errors.WindowLost);
            Assert.Equal(["Window: the window was closed; saving and quitting."], info);
            Assert.Equal(2, debug.Count);
            Assert.Single(warning);
            Assert.DoesNotContain(info.Concat(warning), l => l.Contains("Bad", StringComparison.Ordinal));

            Drain();
            Assert.Single(info);
        }
        finally { X11Errors.Reset(); }
    }
}
