namespace Tevo.Engine.Drawing.Art;

/// <summary>Packs named pictures into one texture (skyline, lowest fit first). Each picture gets a margin of
/// <see cref="padding"/> pixels, and its border pixels are repeated <see cref="extrude"/> pixels outwards so
/// bilinear filtering at a region's edge never reads a neighbour. Positions and sizes stay even, so halving the
/// texture keeps every region on whole pixels.</summary>
public sealed class AtlasPacker
{
    readonly List<(string name, Canvas image)> items = new();
    readonly HashSet<string> names = new(StringComparer.Ordinal);

    public int padding { get; }
    public int extrude { get; }
    public int maxSize { get; }

    public AtlasPacker(int padding = 4, int extrude = 2, int maxSize = 4096)
    {
        this.padding = Math.Max(0, padding + (padding & 1));
        this.extrude = Math.Clamp(extrude, 0, this.padding);
        this.maxSize = maxSize;
    }

    public int Count => items.Count;

    /// <summary>Adds a picture; a name already added is replaced.</summary>
    public void Add(string name, Canvas image)
    {
        if (!names.Add(name)) items.RemoveAll(i => i.name == name);
        items.Add((name, image));
    }

    /// <summary>Packs everything into the smallest power-of-two texture found, or throws when the pictures cannot
    /// fit within <see cref="maxSize"/>.</summary>
    public Atlas Pack(string textureName = "")
    {
        var (canvas, regions) = PackCanvas(textureName, releasePictures: false);
        return new Atlas(canvas.ToTexture(textureName), regions) { canvas = canvas };
    }

    /// <summary>As <see cref="Pack"/>, the sheet left as a picture for the caller to finish; with
    /// <paramref name="releasePictures"/> the added pictures give their pixels back once copied in.</summary>
    public (Canvas canvas, List<AtlasRegion> regions) PackCanvas(string textureName, bool releasePictures)
    {
        var order = new List<int>(items.Count);
        for (int i = 0; i < items.Count; i++) order.Add(i);
        order.Sort((a, b) =>
        {
            int h = SlotHeight(items[b].image).CompareTo(SlotHeight(items[a].image));
            return h != 0 ? h : SlotWidth(items[b].image).CompareTo(SlotWidth(items[a].image));
        });

        long area = 0;
        int widest = 1, tallest = 1;
        foreach (var (_, image) in items)
        {
            area += (long)SlotWidth(image) * SlotHeight(image);
            widest = Math.Max(widest, SlotWidth(image));
            tallest = Math.Max(tallest, SlotHeight(image));
        }
        int w = NextPowerOfTwo(Math.Max(widest, (int)Math.Sqrt(area)));
        int h = NextPowerOfTwo(Math.Max(tallest, (int)Math.Min(int.MaxValue, area / w)));
        while (true)
        {
            if (w > maxSize || h > maxSize) throw new InvalidOperationException($"atlas {textureName} does not fit in {maxSize} pixels");
            var placed = TryPack(order, w, h);
            if (placed != null) return Build(w, h, placed, releasePictures);
            if (h <= w) h *= 2; else w *= 2;
        }
    }

    int SlotWidth(Canvas c) => Even(c.width) + 2 * padding;
    int SlotHeight(Canvas c) => Even(c.height) + 2 * padding;
    static int Even(int v) => v + (v & 1);

    static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v) p <<= 1;
        return p;
    }

    /// <summary>Skyline placement: each segment is a run of columns filled down to its y. A slot goes where its
    /// bottom ends highest, then furthest left.</summary>
    Point[]? TryPack(List<int> order, int w, int h)
    {
        var sky = new List<(int x, int y, int width)> { (0, 0, w) };
        var result = new Point[items.Count];
        foreach (int index in order)
        {
            int sw = SlotWidth(items[index].image), sh = SlotHeight(items[index].image);
            int bestSeg = -1, bestX = 0, bestY = int.MaxValue;
            for (int s = 0; s < sky.Count; s++)
            {
                int x = sky[s].x;
                if (x + sw > w) break;
                int y = 0, covered = 0, k = s;
                while (covered < sw)
                {
                    y = Math.Max(y, sky[k].y);
                    covered += sky[k].width;
                    k++;
                    if (k >= sky.Count && covered < sw) { y = int.MaxValue; break; }
                }
                if (y == int.MaxValue || y + sh > h) continue;
                if (y < bestY) { bestY = y; bestX = x; bestSeg = s; }
            }
            if (bestSeg < 0) return null;
            result[index] = new Point(bestX, bestY);
            // Raise the skyline under the new slot.
            var updated = new List<(int x, int y, int width)>(sky.Count + 2);
            int right = bestX + sw;
            foreach (var seg in sky)
            {
                int segRight = seg.x + seg.width;
                if (segRight <= bestX || seg.x >= right) { updated.Add(seg); continue; }
                if (seg.x < bestX) updated.Add((seg.x, seg.y, bestX - seg.x));
                if (segRight > right) updated.Add((right, seg.y, segRight - right));
            }
            updated.Add((bestX, bestY + sh, sw));
            updated.Sort((a, b) => a.x.CompareTo(b.x));
            sky.Clear();
            foreach (var seg in updated)
            {
                if (sky.Count > 0 && sky[^1].y == seg.y && sky[^1].x + sky[^1].width == seg.x)
                    sky[^1] = (sky[^1].x, seg.y, sky[^1].width + seg.width);
                else sky.Add(seg);
            }
        }
        return result;
    }

    (Canvas, List<AtlasRegion>) Build(int w, int h, Point[] placed, bool releasePictures)
    {
        var canvas = new Canvas(w, h);
        var regions = new List<AtlasRegion>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            var (name, image) = items[i];
            int x = placed[i].X + padding, y = placed[i].Y + padding;
            canvas.DrawCanvas(image, x, y, CanvasBlend.Replace);
            Extrude(canvas, x, y, image.width, image.height);
            regions.Add(AtlasRegion.FromPixels(name, new Rectangle(x, y, Even(image.width), Even(image.height)), w, h));
            if (releasePictures) image.Release();
        }
        return (canvas, regions);
    }

    void Extrude(Canvas canvas, int x, int y, int iw, int ih)
    {
        var d = canvas.pixels;
        int cw = canvas.width;
        for (int e = 1; e <= extrude; e++)
        {
            for (int yy = y; yy < y + ih; yy++)
            {
                Copy(d, cw, x, yy, x - e, yy);
                Copy(d, cw, x + iw - 1, yy, x + iw - 1 + e, yy);
            }
        }
        for (int e = 1; e <= extrude; e++)
        {
            for (int xx = x - extrude; xx < x + iw + extrude; xx++)
            {
                Copy(d, cw, xx, y, xx, y - e);
                Copy(d, cw, xx, y + ih - 1, xx, y + ih - 1 + e);
            }
        }
    }

    static void Copy(float[] d, int w, int sx, int sy, int dx, int dy)
    {
        int s = (sy * w + sx) * 4, t = (dy * w + dx) * 4;
        d[t] = d[s]; d[t + 1] = d[s + 1]; d[t + 2] = d[s + 2]; d[t + 3] = d[s + 3];
    }
}
