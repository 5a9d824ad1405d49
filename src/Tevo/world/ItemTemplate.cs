namespace Tevo.World;

/// <summary>Marks an object template with the number of copies its pool makes up front.</summary>
public sealed class ItemTemplate : Component
{
    public int initPoolSize;
}
