/*
 * Chooses whether a message must find a receiver; RequireReceiver is the zero default.
 */
namespace Tevo.Engine.Scene;

public enum SendMessageOptions { RequireReceiver, DontRequireReceiver }
