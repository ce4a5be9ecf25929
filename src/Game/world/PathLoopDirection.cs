/*
 * Chooses between two directions; an unset value is ToWard, being zero.
 */
namespace Valtorin;

public enum PathLoopDirection
{
    ToWard = 0,
    BackWard = 1,
}
