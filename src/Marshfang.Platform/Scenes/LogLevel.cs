using System.Text;

namespace Marshfang.Platform;

public enum LogLevel { Info, Warning, Error }
