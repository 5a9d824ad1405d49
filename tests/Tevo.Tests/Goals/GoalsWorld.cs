/*
 * Builds the scene that the goal and statistics tests share and keeps its managers in public
 * fields. The constructor hands CoreWorld a callback that creates the objects and fills the
 * fields, then runs one step, so a test gets a populated scene. Tests rely on the order of the
 * tables set up here, and dispose the world when they end.
 */
using Tevo.Core;
using Tevo.Engine.Scene;
using Tevo.Goals;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.Tests.Core;
using Tevo.World;

namespace Tevo.Tests.Goals;

/// <summary>A scene with the managers that statistics and conditions read: three item zones, four weather slots,
/// two timed power-ups, six characters, a rider on a board, the Elder manager and the score and goal managers.</summary>
public sealed class GoalsWorld : IDisposable
{
    public readonly CoreWorld core;
    /// <summary>
    /// This field and those below are assigned inside the callback, not by initialisers, which is
    /// why they start as null!.
    /// </summary>
    public Player player = null!;
    public MovementSnowboard board = null!;
    public ScoreManager scores = null!;
    public GoalManager goals = null!;
    public ItemZoneManager zones = null!;
    public LightingManager lighting = null!;
    public CollectableManager collectables = null!;
    public ElderManager elders = null!;
    public CharacterManager characters = null!;
    public GameStateManager states = null!;

    static T Add<T>(string name) where T : Component, new() => new GameObject(name).AddComponent<T>();

    public GoalsWorld(bool withStatistics = true)
    {
        core = new CoreWorld(_ =>
        {
            // Without this manager the static run and profile shortcuts must not be used, as they
            // dereference its Instance.
            if (withStatistics) Add<StatsManager>("Stats Manager");
            states = Add<GameStateManager>("Game State Manager");
            scores = Add<ScoreManager>("Score Manager");
            goals = Add<GoalManager>("Goal Manager");
            zones = Add<ItemZoneManager>("Item Zone Manager");
            // Positions matter: tests use index 2 for Ice and treat 7 as outside the table.
            zones.itemZones = [new ItemZone { name = "Forest" }, new ItemZone { name = "Village" }, new ItemZone { name = "Ice" }];
            lighting = Add<LightingManager>("Lighting Manager");
            lighting.weatherSystems = [new WeatherSystem { name = "Clear" }, new WeatherSystem { name = "Rain" }, new WeatherSystem { name = "Snow" }, new WeatherSystem { name = "Crossover" }];
            collectables = Add<CollectableManager>("Collectable Manager");
            var magnet = Add<TimedPowerUp>("Magnet");
            magnet.effectName = "Magnet";
            var hover = Add<TimedPowerUp>("Hover");
            hover.effectName = "Hover";
            // Magnet is 0 and Hover is 1, which the power-up tests expect.
            collectables.timedPowerUps = [magnet, hover];
            elders = Add<ElderManager>("Elder Manager");
            characters = Add<CharacterManager>("Character Manager");
            var list = new Character[6];
            for (int i = 0; i < list.Length; i++)
            {
                list[i] = Add<Character>("Character " + i);
                // The array position doubles as the enum value, so character i has type i and that
                // type's name.
                list[i].characterType = (Character.Type)i;
                list[i].characterStats.name = ((Character.Type)i).ToString();
            }
            characters.characters = list;
            player = Add<Player>("Player");
            // Added to the rider's own object, whereas Add would create a separate one.
            board = player.gameObject.AddComponent<MovementSnowboard>();
            player.snowboard = board;
            Add<TerrainManager>("Terrain Manager");
        });
        // Goal texts are checked by their keys.
        core.BareInterface();
        core.Step();
    }

    public static StatsManager.CurrentRun run => StatsManager.Instance!.currentRun;
    public static StatProfileNew profile => StatsManager.Instance!.statsProfile;

    public void Dispose()
    {
        core.Dispose();
    }
}
