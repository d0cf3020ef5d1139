namespace Skyhop.Platform.Services;

/// <summary>The analytics service as the game sees it.</summary>
public interface IAnalyticsService
{
    void LogScreen(string name);

    void LogEvent(string category, string action, string label, long value);
}

/// <summary>Analytics that keep every report in memory (tests, headless runs).</summary>
public sealed class MemoryAnalytics : IAnalyticsService
{
    private readonly List<string> _reports = [];

    public IReadOnlyList<string> Reports => _reports;

    public void LogScreen(string name) => _reports.Add("screen " + name);

    public void LogEvent(string category, string action, string label, long value) =>
        _reports.Add($"event {category}|{action}|{label}|{value}");
}
