namespace Tevo.Core;

/// <summary>The manager of a demonstration build. Normal play has none; while one exists the profile is neither
/// loaded from nor saved to the player's store.</summary>
public sealed class DemoManager : Singleton<DemoManager>
{
}
