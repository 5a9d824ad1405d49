namespace Tevo.Tests.OnScreen;

/// <summary>A test that needs a real window: skipped, with the reason, where there is no display and no xvfb-run.</summary>
public sealed class OnScreenFactAttribute : FactAttribute
{
    public OnScreenFactAttribute()
    {
        if (DesktopRun.Display == DesktopRun.DisplayKind.None)
            Skip = "no display: neither DISPLAY nor xvfb-run is available";
    }
}
