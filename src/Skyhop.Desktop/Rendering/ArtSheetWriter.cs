/*
 * Draws the sprite catalog's contact sheets and saves them as files in one folder. Write creates
 * the folder, then takes the sheets from ContactSheet one at a time and saves each before asking
 * for the next. Expected failures become log warnings, and the returned list tells the caller what
 * reached the disk.
 */
using Skyhop.Game.Art;
using Skyhop.Platform.Services;

namespace Skyhop.Desktop.Rendering;

/// <summary>Writes the art's contact sheets (one PNG per family) for review.</summary>
public static class ArtSheetWriter
{
    /// <summary>Creates <paramref name="dir"/> and writes every sheet into it. Returns the files written; failures go to the log.</summary>
    public static IReadOnlyList<string> Write(SpriteCatalog catalog, string dir, ILog log)
    {
        var written = new List<string>();
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"art sheets: folder {dir} could not be created: {e.Message}");
            // An empty list also results when there are no sheets; only the log tells the two
            // apart.
            return written;
        }

        IEnumerator<(string FileName, byte[] Png)> sheets;
        try
        {
            sheets = ContactSheet.Render(catalog).GetEnumerator();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Warn($"art sheets could not be drawn: {e.Message}");
            return written;
        }

        using (sheets)
        {
            // Stepped by hand rather than with foreach, so that a failure while drawing is caught
            // apart from a failure while saving.
            while (true)
            {
                (string FileName, byte[] Png) sheet;
                try
                {
                    if (!sheets.MoveNext()) break;
                    sheet = sheets.Current;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A broken recipe stops its sheet; the ones already written stay.
                    log.Warn($"art sheets: drawing stopped: {e.Message}");
                    // Leaves the loop, so no later sheet is tried; the summary is still logged.
                    break;
                }

                var path = Path.Combine(dir, sheet.FileName);
                try
                {
                    File.WriteAllBytes(path, sheet.Png);
                    // Reached only after the write succeeds: with three sheets and the second
                    // locked, two paths are returned.
                    written.Add(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    log.Warn($"art sheets: {path} could not be written: {e.Message}");
                }
            }
        }

        log.Info($"art sheets: {written.Count} written to {dir}");
        return written;
    }
}
