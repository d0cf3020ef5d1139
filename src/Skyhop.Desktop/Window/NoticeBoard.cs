namespace Skyhop.Desktop.Window;

/// <summary>
/// Short messages for the player (a store that could not save, say), shown at the top of the window for a few
/// seconds of real time. Safe to post from any thread.
/// </summary>
public sealed class NoticeBoard(TimeProvider? time = null)
{
    /// <summary>How long a notice stays up, in seconds.</summary>
    public const double ShowSeconds = 4.0;

    /// <summary>The most notices shown at once; older ones give way.</summary>
    public const int MaxShown = 3;

    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly List<(string Text, long PostedAt)> _notices = [];
    private readonly Lock _lock = new();

    /// <summary>
    /// A notice that stays up, above the others, for as long as it is set (progress waiting unsaved, say); null for none.
    /// </summary>
    public string? Standing
    {
        get => _standing;
        set
        {
            if (value == _standing) return;
            _standing = value;
            if (!string.IsNullOrWhiteSpace(value)) Posted?.Invoke(value.Trim());
        }
    }

    private string? _standing;

    /// <summary>Called with each notice as it is posted (on the poster's thread): the voice reads it when asked to.</summary>
    public Action<string>? Posted { get; set; }

    public void Post(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        lock (_lock)
        {
            _notices.Add((text.Trim(), _time.GetTimestamp()));
            if (_notices.Count > MaxShown) _notices.RemoveAt(0);
        }

        Posted?.Invoke(text.Trim());
    }

    /// <summary>
    /// Copies the notices still up into <paramref name="into"/> (oldest first), each with its opacity (fading out
    /// over the last half second). Expired ones are dropped.
    /// </summary>
    public void Visible(List<(string Text, float Alpha)> into)
    {
        into.Clear();
        if (Standing is { Length: > 0 } standing) into.Add((standing, 1f));
        lock (_lock)
        {
            var now = _time.GetTimestamp();
            var kept = 0;
            for (var i = 0; i < _notices.Count; i++)
            {
                var (text, at) = _notices[i];
                var left = ShowSeconds - _time.GetElapsedTime(at, now).TotalSeconds;
                if (left <= 0) continue;
                _notices[kept++] = _notices[i];
                into.Add((text, (float)Math.Clamp(left / 0.5, 0, 1)));
            }

            _notices.RemoveRange(kept, _notices.Count - kept);
        }
    }
}
