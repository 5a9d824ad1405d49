namespace Tevo.Goals;

/// <summary>The content errors of one goal file: the first few are logged whole and name the file, the rest only
/// counted, so a file of a hundred thousand broken goals writes a few lines and rotates no earlier log away.</summary>
public sealed class FileProblems
{
    public const int Shown = 20;

    readonly string file;
    int count;

    public FileProblems(string file) => this.file = file;

    /// <summary>Problems found since the last <see cref="Close"/>.</summary>
    public int found => count;

    public void Add(string message, bool warning = false)
    {
        if (++count > Shown) return;
        if (warning) Log.Warning(message + " (" + file + ")");
        else Log.Error(message + " (" + file + ")");
    }

    /// <summary>Logs how many went unshown, once the file is read.</summary>
    public void Close()
    {
        if (count > Shown) Log.Error($"and {count - Shown} more problems in {file}");
        count = 0;
    }
}
