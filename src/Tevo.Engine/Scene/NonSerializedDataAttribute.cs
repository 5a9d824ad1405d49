namespace Tevo.Engine.Scene;

/// <summary>Marks a public field as run-time state: <c>Instantiate</c> leaves the copy's constructor value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedDataAttribute : Attribute { }
