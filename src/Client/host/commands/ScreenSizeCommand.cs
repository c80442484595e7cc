using vantor.sandbox.binding;

namespace Client.Host.Commands;

/// <summary>Sends the screen size when it differs from the last one sent (nothing was sent at first, so the first update always sends).</summary>
public sealed unsafe class ScreenSizeCommand
{
    private readonly int[] _size = new int[2];

    public bool SendIfChanged(ssClientApi api, int width, int height)
    {
        if (width == _size[0] && height == _size[1])
            return false;
        _size[0] = width;
        _size[1] = height;
        fixed (int* size = _size)
            api.sendCommandScreenSize(size, _size.Length);
        return true;
    }
}
