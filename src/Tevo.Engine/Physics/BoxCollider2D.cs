/*
 * Gives the physics body a four-cornered polygon made from a size and an offset. Corners maps the
 * rectangle into body space and fills one buffer, which CreateShapes turns into a new shape and
 * UpdateShapes writes into the existing one. Both treat a rectangle of almost no area as having no
 * shape.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider2D.offset"/>, in the object's space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] Vector2 sizeValue = Vector2.One;
    readonly Vector2[] corners = new Vector2[4];

    public Vector2 size
    {
        get => sizeValue;
        set
        {
            if (!PhysicsWorld.Finite(value, this)) return;
            sizeValue = value;
            ShapeChanged();
        }
    }

    bool Corners(in Affine2 m)
    {
        // The sign of the size does not matter: (-2, 1) gives half extents (1, 0.5).
        var h = new Vector2(MathF.Abs(sizeValue.X), MathF.Abs(sizeValue.Y)) * 0.5f;
        var o = offset;
        corners[0] = m.Apply(new Vector2(o.X - h.X, o.Y - h.Y));
        corners[1] = m.Apply(new Vector2(o.X + h.X, o.Y - h.Y));
        corners[2] = m.Apply(new Vector2(o.X + h.X, o.Y + h.Y));
        corners[3] = m.Apply(new Vector2(o.X - h.X, o.Y + h.Y));
        float area = MathF.Abs(m.Determinant) * sizeValue.X * sizeValue.Y;
        // A flat box, such as size (2, 0) or an object scaled to 0 on one axis, encloses nothing
        // and cannot be a polygon.
        if (MathF.Abs(area) < 1e-6f) return false;
        // A mirrored object turns the winding round; the solver wants it counter-clockwise.
        if (m.Determinant < 0) (corners[1], corners[3]) = (corners[3], corners[1]);
        return true;
    }

    internal override void CreateShapes(in Affine2 toBody, List<Shape> into)
    {
        if (!Corners(toBody)) return;
        into.Add(new PolygonShape(new Vertices(corners), 1f));
    }

    internal override bool UpdateShapes(in Affine2 toBody, List<Fixture> current)
    {
        // When no shape is wanted, an empty list is already right; otherwise false asks for a
        // rebuild.
        if (!Corners(toBody)) return current.Count == 0;
        return current.Count == 1 && current[0].Shape is PolygonShape p && Geometry.WritePolygon(p, corners);
    }
}
