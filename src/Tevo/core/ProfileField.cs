namespace Tevo.Core;

/// <summary>One field of the profile record: its exact name, how a stored value of it is checked, and the way to it.</summary>
internal readonly record struct ProfileField(string name, StatProfileNew.Kind kind, ProfileFieldAccess access);
