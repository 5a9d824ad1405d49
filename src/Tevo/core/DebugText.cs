using Tevo.Engine.UI;

namespace Tevo.Core;

/// <summary>The on-screen developer label. Text arrives through <see cref="Print"/>; without a label, or with its
/// object hidden, printing does nothing.</summary>
public sealed class DebugText : Singleton<DebugText>
{
    public UILabel? label;

    public override void Start() => label ??= GetComponent<UILabel>();

    public static void Print(string str)
    {
        var debug = Instance;
        if (!debug.Alive() || !debug!.gameObject.activeInHierarchy) return;
        debug.label ??= debug.GetComponent<UILabel>();
        if (debug.label.Alive()) debug.label!.text += str;
    }
}
