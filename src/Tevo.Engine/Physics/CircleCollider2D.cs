/*
 * Gives the physics body a circle whose centre goes through the full body map while its radius
 * takes only the larger axis scale, so it stays round under uneven scaling.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Physics;

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider2D.offset"/>; the radius grows with the larger axis scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            // Zero is accepted and simply yields no shape.
            if (!float.IsFinite(value) || value < 0f)
            {
                Loop.Log.Warning($"Ignored the circle radius {value} on '{name}'", this);
                return;
            }
            radiusValue = value;
            ShapeChanged();
        }
    }

    internal override void CreateShapes(in Affine2 toBody, List<Shape> into)
    {
        // Radius 0.5 on an object scaled (2, 3) gives 1.5.
        float r = radiusValue * toBody.MaxScale;
        if (r < 1e-4f) return;
        into.Add(new CircleShape(r, 1f) { Position = toBody.Apply(offset) });
    }

    internal override bool UpdateShapes(in Affine2 toBody, List<Fixture> current)
    {
        float r = radiusValue * toBody.MaxScale;
        // Too small for a shape: an empty list already fits, while a leftover circle must be
        // removed by a rebuild.
        if (r < 1e-4f) return current.Count == 0;
        if (current.Count != 1 || current[0].Shape is not CircleShape c) return false;
        c.Radius = r;
        c.Position = toBody.Apply(offset);
        return true;
    }
}
