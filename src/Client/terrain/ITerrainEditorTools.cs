namespace Client.Terrain;

/// <summary>The desktop editor's brush tools as the terrain host drives them; they exist only in an editor start.</summary>
public interface ITerrainEditorTools
{
    /// <summary>The tools' tick, run on every engine tick while the host is enabled.</summary>
    void SandboxUpdate();

    /// <summary>Puts the brush marker away while a game runs.</summary>
    void HideForGame();
}
