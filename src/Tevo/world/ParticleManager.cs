using Tevo.Engine.Drawing;

namespace Tevo.World;

/// <summary>Plays the coin sparkle where a coin was taken. One emitter serves every coin: it moves to the coin and
/// emits there, and its particles live in the world, so a row of coins taken in quick succession leaves a sparkle at
/// each of them.</summary>
public sealed class ParticleManager : Singleton<ParticleManager>
{
    public ParticleSystem? coins;
    public Transform? coinTrans;
    /// <summary>Particles of one sparkle.</summary>
    public int coinBurst = 12;

    public void PlayCoins(Vector3 position)
    {
        if (!coins.Alive()) return;
        var t = coinTrans ?? coins!.transform;
        t.position = position;
        if (!coins!.isPlaying) coins.Play();
        coins.Emit(coinBurst);
    }
}
