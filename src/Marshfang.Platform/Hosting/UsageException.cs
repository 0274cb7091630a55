namespace Marshfang.Platform.Hosting;

/// <summary>A command line, script or option that cannot be used: the host prints the message and exits 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}
