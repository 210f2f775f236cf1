/*
 * Checks the coin and food counts and the label that follows them. The label test runs on a host
 * with a save folder and goes through one label's life, then makes a second to see that it starts
 * with the current count.
 */
using Tanvale.Data;
using Tanvale.Engine.UI;

namespace Tanvale.Tests.Data;

public class MoneyTests
{
    [Fact]
    public void EverySetRaisesItsCallbackEvenWithoutAChange()
    {
        var money = new MoneyData();
        int coins = 0, food = 0;
        money.MoneyChanged += () => coins++;
        money.FoodChanged += () => food++;
        money.Money = 0;
        money.Money += 10;
        money.Food = 0;
        // Setting 0 over 0 still counts, so the coin callback runs twice, for the set and for the
        // += 10, and the food callback once.
        Assert.Equal((2, 1, 10), (coins, food, money.Money));
    }

    [Theory]
    [InlineData(int.MaxValue - 2, 5, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(10, 5, 15)]
    public void CoinsAndFoodStopAtTheLargestCountInsteadOfWrapping(int start, int add, int expected)
    {
        var money = new MoneyData { Money = start, Food = start };
        money.AddMoney(add);
        money.AddFood(add);
        Assert.Equal((expected, expected), (money.Money, money.Food));
    }

    [Fact]
    public void TheLabelShowsTheCountFromItsFirstFrameAndStopsListeningWhenDestroyed()
    {
        using var folder = new SaveFolder();
        using var host = folder.Start(out var data);
        data.moneyData.Money = 40;
        var first = host.Engine.CreateObject("coins");
        var text = first.AddComponent<Text>();
        first.AddComponent<MoneyTextRefresh>().moneyText = text;
        host.Step();
        Assert.Equal("40", text.Value);

        // No step follows, so the text must change through the callback itself.
        data.moneyData.Money = 1234567;
        Assert.Equal("1234567", text.Value);

        host.Engine.Destroy(first);
        host.Step();
        data.moneyData.Money = 5;
        Assert.Equal("1234567", text.Value);
        // Null means no handler is left, so the destroyed label has removed its own.
        Assert.Null(data.moneyData.MoneyChanged);

        var later = host.Engine.CreateObject("coins again");
        var laterText = later.AddComponent<Text>();
        later.AddComponent<MoneyTextRefresh>().moneyText = laterText;
        host.Step();
        Assert.Equal("5", laterText.Value);
    }
}
