/*
 * Chooses between two directions; an unset value is ToEnd, being zero.
 */
namespace Valtorin;

public enum XDirection
{
    ToEnd = 0,
    ToStart = 1,
}
