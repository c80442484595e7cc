namespace Client.Content;

/// <summary>One entry of the content lists and of the local manifest; the field order is the stored order.</summary>
public sealed class AssetFileInfo
{
    /// <summary>The key every list is searched by: exact, case-sensitive, first match.</summary>
    public string? m_fileName { get; set; }

    /// <summary>Relative to the storage folder and to the remote prefix; may use '\'.</summary>
    public string? m_filePath { get; set; }

    public int m_fileVersion { get; set; }

    /// <summary>The checksum text the server publishes.</summary>
    public string? m_md5 { get; set; }

    public int m_size { get; set; }

    public bool IsDownLoadFinish { get; set; }

    public AssetFileInfo Copy() => (AssetFileInfo)MemberwiseClone();
}
