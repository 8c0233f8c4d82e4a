namespace Engine.Storage;

/// <summary>Appending whole lines to a file that other runs keep reading (the error log, analytics).</summary>
public static class LineFiles
{
    /// <summary>
    /// Appends <paramref name="line"/> to <paramref name="path"/>, creating the file and its folder.
    /// When the write fails part-way (a full disk), what got through is cut off again, so the file
    /// still ends with a whole line; then the failure is thrown.
    /// </summary>
    /// <exception cref="IOException">The line could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder refuses writes.</exception>
    public static void Append(IFileSystem files, string path, ReadOnlySpan<byte> line)
    {
        ArgumentNullException.ThrowIfNull(files);
        string? directory = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(directory)) files.CreateDirectory(directory);
        using Stream stream = files.OpenWrite(path, append: true);
        long start = stream.CanSeek ? stream.Length : -1;
        try
        {
            stream.Write(line);
        }
        catch
        {
            CutBack(stream, start);
            throw;
        }
    }

    private static void CutBack(Stream stream, long length)
    {
        if (length < 0) return;
        try
        {
            if (stream.Length > length) stream.SetLength(length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The file then ends in a partial line; the caller stops appending to it.
        }
    }
}
