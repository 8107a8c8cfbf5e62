/// <summary>An item family; <see cref="Unassigned"/> means no item (an empty cell, slot or storage place).</summary>
public enum MergeItemType
{
    Unassigned = 0,
    Burger = 1,
    Hotdog = 2,
    Drink = 3,
    Fries = 4,
    Chicken = 5,
    IceCream = 6,
    Fryer = 7,
    Grill = 8,
    DrinkMachine = 9,
    IceCreamMachine = 10,
    MealBox = 11,
    Energy = 12,
    EnergyBox = 13,
    SoftCurrency = 14,
    HardCurrency = 15,
    Salad = 16,
    SaladGenerator = 17,
}
