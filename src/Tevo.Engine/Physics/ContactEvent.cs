/*
 * Pairs a touching record with the event its two sides are owed.
 */
namespace Tevo.Engine.Physics;

internal readonly struct ContactEvent(ContactRecord record, ContactEventKind kind)
{
    public readonly ContactRecord record = record;
    public readonly ContactEventKind kind = kind;
}
