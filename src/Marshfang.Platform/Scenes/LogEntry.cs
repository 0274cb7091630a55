/*
 * Holds one log message as an immutable value, equal when all fields match.
 */
namespace Marshfang.Platform.Scenes;

public readonly record struct LogEntry(LogLevel Level, string Text, string? Context, string? Category);
