/*
 * Keeps the played character in step with the saved profile, the scene objects and the rider's
 * body. Start restores the saved character once, falling back to Tevo when the value is undefined
 * or still locked. Assigning currentCharacter and restoring both run through SwitchCharacter, the
 * one path that writes the profile, shows one object, sets gravity and raises the event. Movement
 * code reads its handling through activeStats, which falls back to the roster's default record.
 */
using Tevo.Core;
using Tevo.Goals;

namespace Tevo.Rider;

/// <summary>The playable characters, the one being played (kept in the profile) and the unlock rules.</summary>
public sealed class CharacterManager : Singleton<CharacterManager>
{
    public const string UNLOCKED_BY_COINS_SUFFIX = "ByCoins";
    public const string texturePath = "AssetPackages/{1}/Player/{0}Colour{1}";
    public const string glowPath = "AssetPackages/{1}/Player/{0}Glow{1}";

    /// <summary>Indexed by <see cref="Character.Type"/>.</summary>
    public Character[] characters = [];
    public Character.Type _currentCharacter = Character.Type.Tevo;
    public Player? player;
    bool restored;

    /// <summary>
    /// Built once so that lookups allocate nothing. A name is found by the type's number, which
    /// holds only while the types count up from 0 without gaps.
    /// </summary>
    static readonly string[] coinFlagNames = BuildCoinFlagNames();

    /// <summary>Raised after every switch of the character (the looks re-dress the rider).</summary>
    public event Action<Character.Type>? characterChanged;

    public Character.Type currentCharacter
    {
        get => _currentCharacter;
        set => SwitchCharacter(value);
    }

    /// <summary>The handling the rider uses now: the current character's, or the defaults while no manager exists.</summary>
    public static CharacterStats activeStats
    {
        get
        {
            var characters = Instance;
            return characters.Alive() ? characters.currentCharacterStats : CharacterRoster.fallback;
        }
    }

    public CharacterStats currentCharacterStats
    {
        get
        {
            var c = currentCharacterScript;
            return c != null ? c.characterStats : CharacterRoster.fallback;
        }
    }

    public Character? currentCharacterScript
    {
        get
        {
            int i = (int)_currentCharacter;
            return i >= 0 && i < characters.Length && characters[i].Alive() ? characters[i] : null;
        }
    }

    public override void Start()
    {
        // A repeated Start must not overwrite a character chosen since the first one.
        if (restored) return;
        restored = true;
        var stats = StatsManager.Instance;
        var saved = (Character.Type)(stats.Alive() ? stats.statsProfile.savedCharacter : 0);
        if (!Enum.IsDefined(saved) || !IsCharacterUnlocked(saved))
        {
            SwitchCharacter(Character.Type.Tevo);
            if (stats.Alive()) stats.statsProfile.savedCharacter = 0;
        }
        else SwitchCharacter(saved);
    }

    void SwitchCharacter(Character.Type t)
    {
        _currentCharacter = t;
        var stats = StatsManager.Instance;
        if (stats.Alive()) stats.statsProfile.savedCharacter = (int)t;
        // At most one object stays active, the one whose index equals the type, so the array order
        // must match the enum.
        for (int i = 0; i < characters.Length; i++)
            if (characters[i].Alive()) characters[i].gameObject.SetActive(i == (int)t);
        var rider = player.Alive() ? player : Player.Instance;
        if (rider.Alive())
        {
            var body = rider!.thisRigidbody;
            // Reads the stats through _currentCharacter, so that field has to be assigned first.
            if (body.Alive()) body!.gravityScale = currentCharacterStats.gravityScale;
        }
        // Raised last, so listeners already see the new character, profile value and gravity.
        characterChanged?.Invoke(t);
    }

    /// <summary>Reached by level, or bought with coins.</summary>
    public static bool IsCharacterUnlocked(Character.Type characterType)
    {
        var manager = Instance;
        int level = 0;
        int index = (int)characterType;
        // An index without a living character leaves the level at 0, which the test below passes
        // for any current level of 0 or more.
        if (manager.Alive() && index >= 0 && index < manager.characters.Length && manager.characters[index].Alive())
            level = manager.characters[index].characterStats.unlockLevel;
        var goals = GoalManager.Instance;
        int current = goals.Alive() ? goals.currentLevel : 0;
        // The stored level counts from 0: at currentLevel 3 a character with unlock level 4 is
        // open, since 3 + 1 >= 4.
        if (current + 1 >= level) return true;
        var stats = StatsManager.Instance;
        if (!stats.Alive()) return false;
        // Only a stored 1 counts as bought; a missing entry or another number stays locked.
        return stats.statsProfile.TryGetValue(GetUnlockedByCoinsStatVarName(characterType), out int flag) && flag == 1;
    }

    public static string GetUnlockedByCoinsStatVarName(Character.Type characterType)
    {
        int i = (int)characterType;
        return i >= 0 && i < coinFlagNames.Length ? coinFlagNames[i] : characterType.ToString().ToLowerInvariant() + UNLOCKED_BY_COINS_SUFFIX;
    }

    public static int GetUnlockedCharactersCount()
    {
        var manager = Instance;
        // Before the character array is filled, the number of enum types stands in for its length.
        int n = manager.Alive() && manager.characters.Length > 0 ? manager.characters.Length : CharacterRoster.Count;
        int count = 0;
        for (int i = 0; i < n; i++)
            if (IsCharacterUnlocked((Character.Type)i)) count++;
        return count;
    }

    static string[] BuildCoinFlagNames()
    {
        var types = Enum.GetValues<Character.Type>();
        var names = new string[types.Length];
        for (int i = 0; i < types.Length; i++) names[i] = types[i].ToString().ToLowerInvariant() + UNLOCKED_BY_COINS_SUFFIX;
        return names;
    }
}
