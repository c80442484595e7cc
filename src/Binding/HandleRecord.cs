using System.Runtime.InteropServices;

namespace vantor.sandbox.binding;

/// <summary>
/// The engine's handle record: 24 bytes, 8-byte aligned. IMPORTANT: the client only
/// ever reads or writes <see cref="vfptr_sBindingBase"/>, the record's table, to hook
/// the engine's destructor; the other fields are the engine's.
/// </summary>
[StructLayout(LayoutKind.Sequential, Size = 24)]
public struct HandleRecord
{
    public nint vfptr_sBindingBase;
    public nint m_sandboxObject;
    public eSandboxType m_type;
}
