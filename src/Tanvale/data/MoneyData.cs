namespace Tanvale.Data;

/// <summary>Coins and food. Every change goes through the setters, so every change raises its callback once.</summary>
public class MoneyData
{
    public int money;
    public int food;
    // Plain callback fields rather than events: subscribers add and remove themselves directly.
    public Action? MoneyChanged;
    public Action? FoodChanged;

    public int Money
    {
        get => money;
        set
        {
            money = value;
            MoneyChanged?.Invoke();
        }
    }

    /// <summary>Adds coins, stopping at int.MaxValue (a total never wraps round to a debt).</summary>
    public void AddMoney(int amount) => Money = Saturated(money, amount);

    /// <summary>Adds food, stopping at int.MaxValue.</summary>
    public void AddFood(int amount) => Food = Saturated(food, amount);

    static int Saturated(int value, int amount) => (int)Math.Clamp((long)value + amount, int.MinValue, int.MaxValue);

    public int Food
    {
        get => food;
        set
        {
            food = value;
            FoodChanged?.Invoke();
        }
    }
}
