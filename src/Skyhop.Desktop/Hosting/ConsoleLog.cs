using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Hosting;

/// <summary>The development log of the desktop game: lines to standard error.</summary>
public sealed class ConsoleLog(TextWriter output) : ILog
{
    public void Info(string line) => output.WriteLine(line);

    public void Warn(string line) => output.WriteLine("warning: " + line);
}
