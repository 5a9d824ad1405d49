namespace Tevo.World;

/// <summary>One authored stretch of the item catalogue's changes.</summary>
public class ItemZone
{
    public string name = "New Item Zone";
}
