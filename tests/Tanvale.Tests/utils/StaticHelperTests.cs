/*
 * Checks three static helpers through their visible results: JSON array text, a two-level
 * dictionary, and callbacks that may be null. The theory feeds its rows to one test, while the
 * facts build their own data and share no state.
 */
namespace Tanvale.Tests.Utils;

public class StaticHelperTests
{
    public sealed class Point
    {
        public int x;
        public string? name;
    }

    public static TheoryData<object, string> JsonCases => new()
    {
        { Array.Empty<int>(), "[]" },
        { new[] { 1, 2, 3 }, "[1,2,3]" },
        { new[] { "a", "b c" }, "[\"a\",\"b c\"]" },
        { new[] { new Point { x = 1, name = "p" } }, "[{\"x\":1,\"name\":\"p\"}]" },
    };

    [Theory]
    [MemberData(nameof(JsonCases))]
    public void ToJsonWritesABareCompactArray(object array, string expected)
    {
        // Rows arrive typed as object, so the switch restores the static array type that ToJson is
        // called with. A row of a new array type needs its own arm, or the test throws.
        string json = array switch
        {
            int[] a => JsonHelper.ToJson(a),
            string[] a => JsonHelper.ToJson(a),
            Point[] a => JsonHelper.ToJson(a),
            _ => throw new ArgumentOutOfRangeException(nameof(array)),
        };
        Assert.Equal(expected, json);
    }

    [Fact]
    public void FixJsonStripsTheWrapper()
    {
        Assert.Equal("[1]", JsonHelper.FixJson("{\"Items\":[1]}"));
        // A bare array has no Items wrapper to strip, so it must be rejected rather than returned
        // unchanged.
        Assert.Throws<ArgumentException>(() => JsonHelper.FixJson("[]"));
    }

    [Fact]
    public void ContainsKeyCreatesNothingButTheIndexerDoes()
    {
        var dict = new MultiKeyDictionary<string, int, float>();

        Assert.False(dict.ContainsKey("wolf", 1));
        Assert.Empty(dict);

        // Merely reading a missing outer key stores an empty inner dictionary, so the count goes
        // from 0 to 1.
        var inner = dict["wolf"];
        Assert.Empty(inner);
        Assert.Single(dict);
        Assert.Same(inner, dict["wolf"]);

        dict["wolf"][1] = 2.5f;
        Assert.True(dict.ContainsKey("wolf", 1));
        Assert.False(dict.ContainsKey("wolf", 2));
        Assert.False(dict.ContainsKey("deer", 1));
        Assert.Single(dict);
    }

    [Fact]
    public void SafeInvokeCallsOnlySetCallbacks()
    {
        var calls = new List<string>();
        SafetyAction.SafeInvoke(null);
        // A bare null gives the compiler nothing to infer from, hence the explicit type arguments.
        SafetyAction.SafeInvoke<int>(null, 1);
        SafetyAction.SafeInvoke<int, string>(null, 1, "x");

        SafetyAction.SafeInvoke(() => calls.Add("none"));
        SafetyAction.SafeInvoke(a => calls.Add("one " + a), 1);
        SafetyAction.SafeInvoke((a, b) => calls.Add($"two {a} {b}"), 1, "x");

        Assert.Equal(new[] { "none", "one 1", "two 1 x" }, calls);
    }
}
