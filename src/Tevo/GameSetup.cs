using System.Reflection;

namespace Tevo;

/// <summary>The game's entry: registers every scene the game builds and names the first one.</summary>
public static class GameSetup
{
    public const string FirstScene = "Tevo";

    public static void RegisterScenes()
    {
        Core.GameScenes.Register();
        World.SlopeScene.Register();
        Interface.InterfaceScenes.Register();
    }

    public static Assembly Assembly => typeof(GameSetup).Assembly;
}
