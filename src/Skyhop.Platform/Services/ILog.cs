namespace Skyhop.Platform.Services;

/// <summary>The development log. Lines are plain text; the host decides where they go.</summary>
public interface ILog
{
    void Info(string line);
    void Warn(string line);
}

/// <summary>A log that keeps its lines in memory; tests read <see cref="Lines"/>.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    public void Info(string line) => _lines.Add(line);

    public void Warn(string line) => _lines.Add("warning: " + line);
}
