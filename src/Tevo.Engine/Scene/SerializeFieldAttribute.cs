namespace Tevo.Engine.Scene;

/// <summary>Marks a non-public field as template data: <c>Instantiate</c> copies it like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
