/*
 * Sorts log messages: errors and exceptions share one count, warnings have another.
 */
namespace Bumpfall.Engine;

public enum LogKind
{
    Info,
    Warning,
    Error,
    Exception,
}
