using Client.Content.Tables;
using Engine;

namespace Client.Avatar;

/// <summary>
/// The avatar system's state of one run: the item tables read for it, the owned-item box as the engine last delivered
/// it and the open editor window's box, the clock the time rules read, the new-item popup's template, the snapshot
/// camera with its texture, and the material copies placed on the avatars' parts. One is made at start-up; a fresh run
/// in the same process begins another (<see cref="Begin"/>) instead of putting each value back by hand. The static
/// members of <see cref="AvatarUtil"/> and <see cref="AvatarDelegate"/> read <see cref="Current"/>. Main thread only.
/// </summary>
public sealed class AvatarSession
{
    private AvatarItemTables? _itemTables;
    private AvatarFbxSettingDataTable? _fbxSettings;

    /// <summary>The session of this run.</summary>
    public static AvatarSession Current { get; private set; } = new();

    /// <summary>The player's owned-item box as the engine last delivered it (JSON); null until the first delivery.</summary>
    public string? PlayerAvatarItemsList { get; set; }

    /// <summary>The owned-item box of the open editor window, which sets it while it is open.</summary>
    public UserAvatarBox? EditorAvatarBox { get; set; }

    /// <summary>The clock the time rules read; tests hold it still.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>The new-item popup's template, loaded on first use and kept (inactive) for the run.</summary>
    internal SceneObject? PopupPrefab { get; set; }

    internal AvatarSnapshotRig Snapshots { get; } = new();

    internal PartCopies PartCopies { get; } = new();

    /// <summary>
    /// A fresh run in the same process: a new session at its start values, after the old one freed its snapshot
    /// texture (its avatars and camera are gone with its scene, and with them every part's material copy).
    /// </summary>
    public static AvatarSession Begin()
    {
        Current.Snapshots.Release();
        return Current = new AvatarSession();
    }

    /// <summary>The nine item tables the key lists come from, read together on first use; a read that fails keeps nothing.</summary>
    internal AvatarItemTables ItemTables() => _itemTables ??= AvatarItemTables.Read();

    /// <summary>The mesh-setting table, read on first use.</summary>
    internal AvatarFbxSettingDataTable FbxSettings() => _fbxSettings ??= AvatarFbxSettingDataTable.Create();
}
