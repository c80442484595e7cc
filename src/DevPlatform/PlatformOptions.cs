using DevPlatform.Voice;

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

    /// <summary>The desktop editor's and its launcher's release directories and the launcher; the ones shipped beside the platform by default.</summary>
    public string EditorReleaseFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "releases");

    /// <summary>Whether players may start as guests; the login page offers its guest button only then.</summary>
    public bool GuestStarts { get; init; }

    /// <summary>How long a bearer token lives after its last use.</summary>
    public TimeSpan TokenLifetime { get; init; } = TimeSpan.FromDays(7);

    /// <summary>
    /// How long a voice login or channel token can be presented after it was handed out: the client asks for one
    /// just before it logs in to the voice service or joins a channel, and the service reads it only then.
    /// </summary>
    public TimeSpan VoiceTokenLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>How many failed sign-ins an account at an address and an address alone may have before sign-in is refused for a while.</summary>
    public SignInLimits SignInLimits { get; init; } = new();

    /// <summary>The clock of token lifetimes and sign-in limits; tests set their own.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Lets tests arm faults and forced error codes; never set by a normal run.</summary>
    public bool EnableTestControls { get; init; }

    /// <summary>The room service's port and bounds.</summary>
    public Rooms.RoomServiceOptions Rooms { get; init; } = new();

    /// <summary>The voice service's issuer, domain and signing key; without a key, the one kept in the data folder.</summary>
    public VoiceServiceOptions Voice { get; init; } = new();
}

/// <summary>
/// Failed sign-ins are counted per account at an address and per address alone; at a bound, that account from that
/// address, or every account from that address, is refused until <see cref="Lockout"/> has passed since its last
/// failure. The address's bound is far above the account's, since a household or a school signs in from one address.
/// </summary>
public sealed record SignInLimits
{
    public int FailuresPerAccountAtAddress { get; init; } = 5;

    public int FailuresPerAddress { get; init; } = 100;

    public TimeSpan Lockout { get; init; } = TimeSpan.FromMinutes(5);
}
