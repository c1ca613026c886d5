/*
 * Selects the method an UpdateList calls; the values index Component.UpdateSlots.
 */
namespace Drevik.Engine;

internal enum UpdatePhase
{
    Fixed = 0,
    Frame = 1,
    Late = 2,
}
