namespace vantor.sandbox.binding;

/// <summary>The engine control interface; its callbacks go to the narrow handlers installed in its handler properties.</summary>
public unsafe partial class ssClientApi
{
    /// <summary>The sandbox engine's library, home of every engine entry.</summary>
    public const string bindingDllName = NativeEntry.Binding;

    /// <summary>The desktop editor's library.</summary>
    public const string ideDllName = "ide";

    /// <summary>The terrain's voxel library.</summary>
    public const string tessarelDLLName = "TessarelC";
}
