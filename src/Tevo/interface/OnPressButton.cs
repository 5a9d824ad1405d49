using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Runs its callbacks on every press message, the release included.</summary>
public sealed class OnPressButton : Component
{
    public List<EventDelegate> onPress = new();

    public void OnPress(bool pressed) => EventDelegate.Execute(onPress);
}
