namespace Tevo.Presentation;

/// <summary>The sprite sheets of the scene by number, so a sprite component reaches its sheet's batcher by a small integer.</summary>
public sealed class SpriteManager : Singleton<SpriteManager>
{
    public SpriteController[] sheets = [];

    /// <summary>The batcher of a sheet, or none for a number outside the list.</summary>
    public SpriteController? Sheet(int sheetNumber) =>
        sheetNumber >= 0 && sheetNumber < sheets.Length && sheets[sheetNumber].Alive() ? sheets[sheetNumber] : null;
}
