using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Speech;

/// <summary>
/// The part every system voice shares: <see cref="Say"/> returns at once and a thread of its own hands the newest
/// line to the voice (a line not yet started when a newer one comes is dropped: the focus moved on). A voice that
/// fails is said once in the log and then left alone.
/// </summary>
public abstract class SpeechWorker : ISpeech, IDisposable
{
    private readonly object _lock = new();
    private readonly ILog _log;
    private (string Text, string Language)? _next;
    private Thread? _thread;
    private bool _closed;
    private volatile bool _failed;

    private readonly Lazy<bool> _present;

    protected SpeechWorker(ILog log)
    {
        _log = log;
        _present = new Lazy<bool>(() => Present);
    }

    /// <summary>Whether this machine seems to have the service at all (checked once, cheaply, without starting it).</summary>
    protected abstract bool Present { get; }

    public bool IsAvailable => !_failed && _present.Value;

    public void Say(string text, string language)
    {
        var line = SpokenLine.Clean(text);
        if (line.Length == 0 || !IsAvailable) return;
        lock (_lock)
        {
            if (_closed) return;
            _next = (line, SpokenLine.Language(language));
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "speech" };
                _thread.Start();
            }

            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Says one line now, on the caller's thread; false (with the reason) when the voice refused or is missing.</summary>
    public abstract bool SayNow(string text, string language, out string? problem);

    private void Run()
    {
        while (true)
        {
            (string Text, string Language) line;
            lock (_lock)
            {
                while (_next is null && !_closed) Monitor.Wait(_lock);
                if (_closed) return;
                line = _next!.Value;
                _next = null;
            }

            try
            {
                if (SayNow(line.Text, line.Language, out var problem)) continue;
                Fail(problem ?? "refused");
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Fail(e.Message);
            }

            if (_failed) return;
        }
    }

    private void Fail(string problem)
    {
        _failed = true;
        _log.Warn("speech: " + Shown.Plain(problem) + "; menus are not read aloud");
    }

    public virtual void Dispose()
    {
        lock (_lock)
        {
            _closed = true;
            Monitor.PulseAll(_lock);
        }

        GC.SuppressFinalize(this);
    }
}
