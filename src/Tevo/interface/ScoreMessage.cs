/*
 * Keeps a pooled label's references at hand, with the kind it was last spawned as, which decides
 * whether a collapsing chain takes it along.
 */
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>One pooled label of the score messages.</summary>
public sealed class ScoreMessage : Component
{
    public enum Type
    {
        Chain = 0,
        Single = 1,
    }

    public Type type;
    public UILabel? label;
    public Transform? thisTrans;
    public GameObject? thisObj;

    public override void Awake()
    {
        label = GetComponent<UILabel>();
        thisTrans = transform;
        thisObj = gameObject;
    }
}
