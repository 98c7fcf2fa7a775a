using System.Diagnostics;

namespace Quorlin.Importer;

/// <summary>Keeps two builds off one output folder, as when the desktop program and the playtest tool build side by side.</summary>
static class BuildLock
{
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(5);
    static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(100);

    public static IDisposable Take(string folder, TextWriter progress)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "lock");
        var waited = Stopwatch.StartNew();
        var told = false;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (waited.Elapsed < Patience)
            {
                if (!told) progress.WriteLine($"  waiting for another content build into {Path.GetDirectoryName(folder)}");
                told = true;
                Thread.Sleep(Poll);
            }
        }
    }
}
