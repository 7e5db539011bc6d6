/*
 * Severities in ascending order, which sinks rely on when comparing levels.
 */
namespace Rollway.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
