namespace Engine.Core;

/// <summary>
/// Writes a file by writing beside it, flushing, then moving the new file over the old in one step, so a crash
/// or a failure part way never leaves a half-written or emptied file.
/// </summary>
public static class ReplacingFile
{
    public static void Write(string path, Action<Stream> write)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // One name per thread: writers on two threads never share the file beside the target.
        var temporary = path + ".partial-" + Environment.CurrentManagedThreadId;
        try
        {
            using (var output = new FileStream(temporary, FileMode.Create, FileAccess.Write))
            {
                write(output);
                output.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    public static void WriteAllText(string path, string text) =>
        Write(path, output =>
        {
            using var writer = new StreamWriter(output, leaveOpen: true);
            writer.Write(text);
        });
}
