namespace Tevo.World;

/// <summary>Puts its own object on the pools' visible list on its first frame and whenever it is switched on.</summary>
public sealed class AddToVisibleItems : Component
{
    public override void OnEnable() => Add();
    public override void Start() => Add();

    void Add()
    {
        var pools = ItemPoolManager.Instance;
        if (pools.Alive()) pools.AddToVisibleItems(gameObject);
    }
}
