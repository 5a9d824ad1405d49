namespace Tevo.World;

/// <summary>The answer of a terrain query. A default record has found false and every other field zero.</summary>
public struct TerrainInfo
{
    public bool found;
    /// <summary>The keypoint under the point (keypoint queries only).</summary>
    public Keypoint keypoint;
    /// <summary>The object whose collider the ray hit (ray query only).</summary>
    public GameObject? obj;
    /// <summary>Height of the queried point above the surface found; negative below it.</summary>
    public float height;
    /// <summary>Slope angle of the direction, degrees below the horizontal (0 to 360).</summary>
    public float angle;
    public float x;
    public float y;
    public float nx;
    public float ny;
    /// <summary>Unit direction along the surface, pointing to growing x.</summary>
    public float dx;
    public float dy;

    public Vector2 position
    {
        readonly get => new(x, y);
        set { x = value.X; y = value.Y; }
    }

    public Vector2 normal
    {
        readonly get => new(nx, ny);
        set { nx = value.X; ny = value.Y; }
    }

    public Vector2 direction
    {
        readonly get => new(dx, dy);
        set { dx = value.X; dy = value.Y; }
    }
}
