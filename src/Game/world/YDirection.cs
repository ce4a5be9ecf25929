/*
 * Has the values of XDirection as a distinct type; unset means ToEnd.
 */
namespace Valtorin;

public enum YDirection
{
    ToEnd = 0,
    ToStart = 1,
}
