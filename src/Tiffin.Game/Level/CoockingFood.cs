using Tiffin.Engine;

namespace Tiffin.Game;

/// <summary>The level's pre-built dishes: a cooked type handed back swaps that dish's raw ingredients for it.</summary>
public class CoockingFood : Behaviour
{
    internal List<CoockingFoodIngredients> _coockingList = new();

    /// <summary>A dish handed back by its food type, and whether it was cooked.</summary>
    public static event Action<FoodType, bool>? OnFoodCoocked;

    public static void InvokeFoodCoocked(FoodType type, bool isCoocked) =>
        CookedItemEvents.Raise(OnFoodCoocked, h => h(type, isCoocked));

    protected override void Awake()
    {
        OnFoodCoocked = null;
        OnFoodCoocked += FoodCoocked;
    }

    protected override void OnDestroy() => OnFoodCoocked -= FoodCoocked;

    public void FoodCoocked(FoodType type, bool isCoocked)
    {
        foreach (var entry in _coockingList)
        {
            if (!entry.IsAlive() || entry.ReadyFoodType != type) continue;
            entry.Coock(isCoocked);
            return;
        }
    }
}
