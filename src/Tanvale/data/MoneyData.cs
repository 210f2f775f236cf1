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
