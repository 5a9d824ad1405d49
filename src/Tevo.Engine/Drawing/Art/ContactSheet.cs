namespace Tevo.Engine.Drawing.Art;

/// <summary>A developer view of generated art: textures side by side on a checker that shows their alpha.</summary>
public static class ContactSheet
{
    /// <summary>Every texture fitted into a tile of <paramref name="tile"/> pixels, in rows of
    /// <paramref name="columns"/>.</summary>
    public static Canvas Compose(IReadOnlyList<Texture> textures, int tile = 256, int columns = 6, int gap = 8)
    {
        int rows = Math.Max(1, (textures.Count + columns - 1) / columns);
        int w = columns * (tile + gap) + gap, h = rows * (tile + gap) + gap;
        var sheet = new Canvas(w, h);
        sheet.Clear(new Color(28, 30, 38));
        for (int i = 0; i < textures.Count; i++)
        {
            int cx = gap + (i % columns) * (tile + gap), cy = gap + (i / columns) * (tile + gap);
            var t = textures[i];
            float scale = MathF.Min(tile / (float)t.width, tile / (float)t.height);
            float dw = t.width * scale, dh = t.height * scale;
            float dx = cx + (tile - dw) * 0.5f, dy = cy + (tile - dh) * 0.5f;
            var checker = Paint.Custom((x, y) => ((int)(x / 8) + (int)(y / 8)) % 2 == 0
                ? new Vector4(0.36f, 0.38f, 0.44f, 1f) : new Vector4(0.46f, 0.48f, 0.54f, 1f));
            sheet.FillRect(dx, dy, dw, dh, checker);
            sheet.DrawCanvasScaled(Canvas.FromTexture(t), dx, dy, dw, dh);
        }
        return sheet;
    }

    /// <summary>Writes the sheet of the given registry paths (all of them when none are given) as a PNG.</summary>
    public static void Write(string pngPath, IReadOnlyList<string>? resourcePaths = null, int tile = 256, int columns = 6)
    {
        var list = new List<Texture>();
        foreach (var p in resourcePaths ?? TextureRegistry.paths) list.Add(TextureRegistry.Get(p));
        var sheet = Compose(list, tile, columns);
        Storage.PngEncoder.WriteFile(pngPath, sheet.ToTexture("ContactSheet", dither: false));
    }
}
