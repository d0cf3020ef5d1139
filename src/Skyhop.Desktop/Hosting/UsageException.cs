namespace Skyhop.Desktop.Hosting;

/// <summary>A mistake of the person running the game (a bad option, a wrong script line): printed plainly, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);
