/*
 * Follows one renderer's visibility events and adds at most one to FlareFlicker.flickerCount, the
 * shared number that must be above zero for flares to flicker.
 */
using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>Counts its renderer in the flicker count while any camera sees it.</summary>
public sealed class FlareFlickerRegister : Component
{
    Renderer? watched;
    bool counted;

    public override void OnEnable()
    {
        watched = GetComponent<Renderer>();
        if (watched == null) return;
        watched.becameVisible += Shown;
        watched.becameInvisible += Hidden;
        // Counts a renderer that was already visible before the handlers were attached.
        if (watched.isVisible) Shown(watched);
    }

    public override void OnDisable()
    {
        if (watched != null)
        {
            watched.becameVisible -= Shown;
            watched.becameInvisible -= Hidden;
        }
        // Gives back the count, since Hidden is now detached; does nothing if not counted.
        Hidden(watched);
    }

    void Shown(Renderer? r)
    {
        if (counted) return;
        counted = true;
        FlareFlicker.flickerCount++;
    }

    void Hidden(Renderer? r)
    {
        if (!counted) return;
        counted = false;
        FlareFlicker.flickerCount--;
    }
}
