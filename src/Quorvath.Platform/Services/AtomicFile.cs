namespace Quorvath.Platform;

/// <summary>Replaces files so a crash or power loss leaves either the old or the new content, never half of one.</summary>
public static class AtomicFile
{
    /// <summary>Writes to a temporary file in the same folder, flushes it to disk, then renames it over <paramref name="path"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Moves a damaged file aside as "NAME.unreadable-STAMP" and returns the new path.</summary>
    public static string MoveAside(string path)
    {
        var target = AsideName(path, "unreadable");
        File.Move(path, target);
        return target;
    }

    /// <summary>Copies a file that is about to be replaced to "NAME.WHY-STAMP" and returns the copy's path.</summary>
    public static string CopyAside(string path, string why)
    {
        var target = AsideName(path, why);
        File.Copy(path, target);
        return target;
    }

    private static string AsideName(string path, string why)
    {
        var target = path + "." + why + "-" + WallClock.FileStamp;
        for (var i = 2; File.Exists(target) || Directory.Exists(target); i++) target = path + "." + why + "-" + WallClock.FileStamp + "-" + i;
        return target;
    }

    /// <summary>
    /// Removes the temporary files that writers killed mid-write left in <paramref name="folder"/>
    /// (".NAME.PID.tmp") when their process is gone; a live writer's file is left alone. Returns the removed paths.
    /// </summary>
    public static IReadOnlyList<string> RemoveStaleTemporaries(string folder)
    {
        var removed = new List<string>();
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateFiles(folder, ".*.tmp").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return removed; }
        foreach (var file in candidates)
        {
            if (WriterOf(Path.GetFileName(file)) is not { } pid || IsRunning(pid)) continue;
            try
            {
                File.Delete(file);
                removed.Add(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* left for the next start */ }
        }
        return removed;
    }

    // ".Saves.sav.1234.tmp" → 1234
    private static int? WriterOf(string name)
    {
        if (!name.StartsWith('.') || !name.EndsWith(".tmp", StringComparison.Ordinal)) return null;
        var stem = name[..^4];
        var dot = stem.LastIndexOf('.');
        return dot > 0 && int.TryParse(stem[(dot + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    // This process writes nothing before the clean-up, so a file with its own id was left by an earlier one.
    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
