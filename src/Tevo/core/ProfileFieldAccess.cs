namespace Tevo.Core;

/// <summary>The way to one field of a profile record.</summary>
public delegate ref int ProfileFieldAccess(StatProfileNew profile);
