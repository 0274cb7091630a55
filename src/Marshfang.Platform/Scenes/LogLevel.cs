/*
 * Grades log messages by rising severity, so levels compare numerically: Info 0, Error 2.
 */
namespace Marshfang.Platform.Scenes;

public enum LogLevel { Info, Warning, Error }
