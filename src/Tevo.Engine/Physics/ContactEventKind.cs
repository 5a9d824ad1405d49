/*
 * Names the phase of a contact, which selects the handler called.
 */
namespace Tevo.Engine.Physics;

internal enum ContactEventKind : byte
{
    Enter,
    Stay,
    Exit,
}
