namespace Tevo.Presentation;

/// <summary>Orders sprites by draw layer, lower first.</summary>
public class SpriteDrawLayerComparer : IComparer<Sprite>
{
    public virtual int Compare(Sprite? a, Sprite? b)
    {
        int la = a?.drawLayer ?? 0, lb = b?.drawLayer ?? 0;
        return la > lb ? 1 : la < lb ? -1 : 0;
    }
}
