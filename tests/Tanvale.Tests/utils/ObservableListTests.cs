/*
 * Describes when ObservableList raises its events. Add and Remove called on the list itself raise
 * Added and Removed after the change, even if Remove finds nothing. Other ways of changing the
 * list, including the same calls through a List reference, raise neither.
 */
using Tanvale.Utils;

namespace Tanvale.Tests.Utils;

public class ObservableListTests
{
    [Fact]
    public void AddAndRemoveRaiseAfterTheChangeInSubscriptionOrder()
    {
        var list = new ObservableList<string>();
        var seen = new List<string>();
        // The handler writes down the list as it finds it, so "added1:a" proves that the item is
        // already in when the event comes.
        list.Added += () => seen.Add("added1:" + string.Join(",", list));
        list.Added += () => seen.Add("added2");
        list.Removed += () => seen.Add("removed:" + string.Join(",", list));

        list.Add("a");
        list.Add("b");
        list.Remove("a");

        Assert.Equal(new[] { "added1:a", "added2", "added1:a,b", "added2", "removed:b" }, seen);
    }

    [Fact]
    public void RemovingAMissingItemLeavesTheListAndStillRaises()
    {
        // The initializer calls Add three times, but nobody has subscribed yet.
        var list = new ObservableList<int> { 1, 2, 2 };
        int removed = 0;
        list.Removed += () => removed++;

        list.Remove(7);
        Assert.Equal(new[] { 1, 2, 2 }, list);
        Assert.Equal(1, removed);

        list.Remove(2); // only the first equal item goes
        Assert.Equal(new[] { 1, 2 }, list);
        Assert.Equal(2, removed);
    }

    /// <summary>
    /// Plain names serve as test data; the test turns each into its action, and a name without a
    /// branch throws.
    /// </summary>
    public static TheoryData<string> SilentChanges => new() { "insert", "add range", "clear", "remove at", "index set", "add as base list", "remove as base list" };

    [Theory]
    [MemberData(nameof(SilentChanges))]
    public void OtherChangesAreSilent(string change)
    {
        var list = new ObservableList<int>();
        list.Add(1);
        int raised = 0;
        list.Added += () => raised++;
        list.Removed += () => raised++;

        // List's Add and Remove are not virtual, so through this reference the plain List versions
        // run and the events are bypassed.
        List<int> asBase = list;
        Action act = change switch
        {
            "insert" => () => list.Insert(0, 5),
            "add range" => () => list.AddRange([5, 6]),
            "clear" => list.Clear,
            "remove at" => () => list.RemoveAt(0),
            "index set" => () => list[0] = 5,
            "add as base list" => () => asBase.Add(5),
            "remove as base list" => () => asBase.Remove(1),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        act();

        Assert.Equal(0, raised);
    }

    [Fact]
    public void RaisingWithNoSubscribersDoesNothing()
    {
        var list = new ObservableList<int>();
        list.Add(3);
        list.Remove(3);
        // The list is already empty here, so this also covers a failed removal with no
        // subscribers.
        list.Remove(3);
        Assert.Empty(list);
    }
}
