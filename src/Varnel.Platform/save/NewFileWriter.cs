namespace Varnel.Platform.Save;

/// <summary>
/// Makes <paramref name="path"/> as a new file holding <paramref name="contents"/>, flushed to the disk;
/// fails with an <see cref="IOException"/> when anything is already there (a link included).
/// </summary>
public delegate void NewFileWriter(string path, ReadOnlySpan<byte> contents);
