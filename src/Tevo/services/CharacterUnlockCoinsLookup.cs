using Tevo.Rider;

namespace Tevo.Services;

/// <summary>What each rider costs to unlock with coins, from the riders' authored <c>coinPrice</c>; a rider priced 0
/// (the first) is never sold.</summary>
public static class CharacterUnlockCoinsLookup
{
    public static bool TryGetPrice(Character.Type type, out int price)
    {
        price = 0;
        var manager = CharacterManager.Instance;
        int i = (int)type;
        if (manager.Alive() && i >= 0 && i < manager.characters.Length && manager.characters[i].Alive())
            price = manager.characters[i].characterStats.coinPrice;
        return price > 0;
    }
}
