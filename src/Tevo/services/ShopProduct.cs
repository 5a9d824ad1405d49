using Tevo.Core;

namespace Tevo.Services;

/// <summary>One row of the coin shop's catalogue. What the player owns of it lives in the profile field named by
/// <see cref="statVariableName"/>: 0 or 1 for a one-time good, the count of a consumable, the level of an upgrade
/// (whose maximum is the field of the same name followed by "_Max").</summary>
public sealed class ShopProduct
{
    public enum Type
    {
        Consumable = 0,
        NonConsumable = 1,
        LevelUp = 2,
    }

    public string id = "";
    public string name = "";
    public string nameArticle = "";
    public string singular = "";
    public string plural = "";
    public string description = "";
    public string iconSpriteName = "";
    public Type type;
    public bool requiresProduct;
    public int requiredProductInt;
    public Platform excludeFromPlatforms;
    public int quantityToAdd = 1;
    /// <summary>A good's price; an upgrade's is the price of its next level, taken from <see cref="priceLevels"/>.</summary>
    public int price;
    /// <summary>An upgrade's price by the level owned now: entry 0 buys level 1.</summary>
    public int[] priceLevels = [];
    public string statVariableName = "";
    /// <summary>The sprite name of the product's picture; empty for none.</summary>
    public string template = "";
    /// <summary>The module the shop page made for the row.</summary>
    public GameObject? activeModule;
    /// <summary>False when the row failed its checks at load: it is shown but never sold.</summary>
    public bool sellable = true;

    static StatProfileNew? Profile
    {
        get
        {
            var stats = StatsManager.Instance;
            return stats.Alive() ? stats.statsProfile : null;
        }
    }

    /// <summary>The owned value; 0 when the profile has no such field. Writing a field that is missing does nothing.</summary>
    public int value
    {
        get => Profile is { } p && p.TryGetValue(statVariableName, out int v) ? v : 0;
        set => Profile?.TrySetValue(statVariableName, value);
    }

    /// <summary>An upgrade's highest level; 0 without its "_Max" field.</summary>
    public int max => Profile is { } p && p.TryGetValue(statVariableName + "_Max", out int v) ? v : 0;

    public bool hasVariable => StatProfileNew.IndexOf(statVariableName) >= 0;

    /// <summary>Nothing more to buy: an owned one-time good, or an upgrade at its maximum.</summary>
    public bool complete => type switch
    {
        Type.NonConsumable => value >= 1,
        Type.LevelUp => value >= max,
        _ => false,
    };

    /// <summary>Sets an upgrade's price to that of its next level, while there is one.</summary>
    public void RefreshPrice()
    {
        if (type != Type.LevelUp) return;
        int level = value;
        if (level >= 0 && level < max && level < priceLevels.Length) price = priceLevels[level];
    }
}
