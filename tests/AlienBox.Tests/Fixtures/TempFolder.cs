namespace AlienBox.Tests.Fixtures;

/// <summary>
/// A folder of one test's own (a data folder, a copy of the assets, a recorded sound, a screenshot), made under the
/// run's one temporary root and deleted with all it holds when disposed, a failing test's too. The run ends by
/// checking that the root is empty (<see cref="TempRootCheck"/>), so a folder left behind fails the run.
/// </summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>The run's root in the temporary directory: one per test process (runs side by side share no root), removed when the run ends.</summary>
    public static string Root { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(),
        "alienbox-tests-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);

    public string Path { get; }

    /// <param name="name">A word saying what the folder is for; it starts the folder's name, so a left folder names its maker.</param>
    public TempFolder(string name = "test")
    {
        Path = System.IO.Path.Combine(Root, name + "-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    /// <summary>A path inside the folder (not made).</summary>
    public string In(string relative) => System.IO.Path.Combine(Path, relative);

    /// <summary>A folder inside this one, made.</summary>
    public string Folder(string relative) => Directory.CreateDirectory(In(relative)).FullName;

    /// <summary>Writes a text file inside the folder (making the folders on its way) and returns its path.</summary>
    public string Write(string relative, string text)
    {
        var path = In(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public void Dispose() => Delete(Path);

    /// <summary>
    /// Deletes a folder and everything in it (links are removed, not followed). A child process that was just killed
    /// may still be closing its files: the deletion is retried a few times before the failure is reported.
    /// </summary>
    public static void Delete(string path)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                if (!Directory.Exists(path)) return;
                Directory.Delete(path, true);
                return;
            }
            catch (Exception e) when (attempt < 5 && e is IOException or UnauthorizedAccessException)
            {
                Thread.Sleep(50 * (attempt + 1));
            }
        }
    }
}
