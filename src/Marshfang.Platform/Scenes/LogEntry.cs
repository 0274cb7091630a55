using System.Text;

namespace Marshfang.Platform;

public readonly record struct LogEntry(LogLevel Level, string Text, string? Context, string? Category);
