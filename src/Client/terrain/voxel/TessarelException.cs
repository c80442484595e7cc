namespace Tessarel;

/// <summary>A failure reported by the native voxel library, or a voxel volume that cannot be made safely.</summary>
public class TessarelException : Exception
{
    public TessarelException() { }

    public TessarelException(string message) : base(message) { }

    public TessarelException(string message, Exception innerException) : base(message, innerException) { }
}

/// <summary>The native voxel library is missing or cannot be put in place on this machine.</summary>
public class TessarelInstallationException : TessarelException
{
    public TessarelInstallationException() { }

    public TessarelInstallationException(string message) : base(message) { }

    public TessarelInstallationException(string message, Exception innerException) : base(message, innerException) { }
}
