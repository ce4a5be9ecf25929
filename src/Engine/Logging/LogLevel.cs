/*
 * Tags each line for the sinks; Log filters nothing by it.
 */
namespace Valtorin.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
