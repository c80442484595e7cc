namespace Engine.Backends.Raylib;

/// <summary>
/// Follows one pointer button from a press the input device reported to the first poll after its release, and
/// tells whether the window's own state showed the button at any poll in between. It did not when the press and
/// the release reached the window in one poll; the click then still has to reach the frame.
/// </summary>
/// <remarks>
/// The X server sends the device's event to us and the window's to the native library in one flush, and the
/// device connection is read right after each poll of the window, so every device event read has already reached
/// the window's poll or reaches the next one. Seeing the button down or an edge at any poll from the one before the
/// press was read to the one after the release was read therefore means the window had it: a click is never
/// counted twice.
/// </remarks>
internal struct MergedClickWatch
{
    private bool _watching;
    private bool _windowShowedIt;
    private bool _releaseRead;
    private bool _lastPollShowed;

    /// <summary>True after the device's release was read, until the next poll settles the click.</summary>
    public readonly bool awaitingPoll => _watching && _releaseRead;

    /// <summary>
    /// Notes what the window showed at the poll just made: the button down, or a press or release edge.
    /// Returns true when a device click the window never showed is settled by this poll.
    /// </summary>
    public bool Poll(bool windowShowsButton)
    {
        _lastPollShowed = windowShowsButton;
        if (!_watching) return false;
        _windowShowedIt |= windowShowsButton;
        if (!_releaseRead) return false;
        _watching = false;
        return !_windowShowedIt;
    }

    public void DevicePressed()
    {
        _watching = true;
        _releaseRead = false;
        _windowShowedIt = _lastPollShowed;
    }

    public void DeviceReleased()
    {
        if (_watching) _releaseRead = true;
    }
}
