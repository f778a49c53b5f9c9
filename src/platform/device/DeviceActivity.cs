namespace TopBins.Platform;

/// <summary>The app's current activity as the bridge sees it: its resources and its content resolver.</summary>
public sealed class DeviceActivity
{
    internal DeviceActivity() { }

    public DeviceResources GetResources()
    {
        DeviceBridge.Check(DeviceCall.GetResources);
        return new DeviceResources();
    }

    public DeviceContentResolver GetContentResolver()
    {
        DeviceBridge.Check(DeviceCall.GetContentResolver);
        return new DeviceContentResolver();
    }
}

/// <summary>The activity's resources; they hold its configuration.</summary>
public sealed class DeviceResources
{
    internal DeviceResources() { }

    public DeviceConfiguration GetConfiguration()
    {
        DeviceBridge.Check(DeviceCall.GetConfiguration);
        return new DeviceConfiguration();
    }
}

/// <summary>The resources' configuration; its locale is the one the interface is shown in.</summary>
public sealed class DeviceConfiguration
{
    internal DeviceConfiguration() { }

    public DeviceLocale Locale
    {
        get
        {
            DeviceBridge.Check(DeviceCall.ConfigurationLocale);
            return DeviceBridge.ProcessLocale();
        }
    }
}

/// <summary>The handle through which secure settings are read.</summary>
public sealed class DeviceContentResolver
{
    internal DeviceContentResolver() { }
}
