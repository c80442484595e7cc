namespace Client.Shell;

/// <summary>The device string the engine is started with.</summary>
public static class DeviceID
{
    private const string LinuxProductFile = "/sys/devices/virtual/dmi/id/product_name";

    /// <summary>On a desktop: the device model followed by a comma (a desktop reports no brand).</summary>
    public static string getDeviceInfo() => DeviceModel() + ",";

    private static string DeviceModel()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists(LinuxProductFile))
            {
                var model = File.ReadAllText(LinuxProductFile).Trim();
                if (model.Length > 0)
                    return model;
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // An unreadable model falls back to the machine's name.
        }
        return Environment.MachineName;
    }
}
