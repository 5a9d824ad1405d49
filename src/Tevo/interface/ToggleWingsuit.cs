using Tevo.Core;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>The on-screen wingsuit button: a press during a run switches between board and wingsuit.</summary>
public sealed class ToggleWingsuit : Component
{
    public void OnPress(bool pressed)
    {
        if (!pressed || GameStateManager.currentGameState != GameState.Gameplay) return;
        var player = Player.Instance;
        if (player.Alive()) player!.ToggleWingsuit();
    }
}
