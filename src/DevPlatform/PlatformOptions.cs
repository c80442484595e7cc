namespace DevPlatform;

/// <summary>Where the platform keeps its state and what it serves; every folder is the caller's.</summary>
public sealed record PlatformOptions
{
    /// <summary>The loopback port to listen on; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The folder of the database file; a new database is created and seeded when none is there.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The seed data; the one shipped beside the platform by default.</summary>
    public string SeedFile { get; init; } = Path.Combine(AppContext.BaseDirectory, "seed", "platform-seed.json");

    /// <summary>Files served under <see cref="Content.ContentRoutes.ContentPrefix"/> with ranges; none when unset.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The app's release directory, served under <see cref="Content.ContentRoutes.ReleasePrefix"/>; none when unset.</summary>
    public string? ReleaseFolder { get; init; }

    /// <summary>Lets tests arm faults and forced error codes; never set by a normal run.</summary>
    public bool EnableTestControls { get; init; }
}
