namespace Voice;

public enum ConnectionState { Disconnected = 0, Connecting = 1, Connected = 2, Disconnecting = 3 }

/// <summary>Recovering: the connection was lost and the session is logging in again; its channels wait, connecting.</summary>
public enum LoginState { LoggedOut = 0, LoggingIn = 1, LoggedIn = 2, LoggingOut = 3, Recovering = 4 }

public enum TransmitPolicy { No = 0, Yes = 1 }

public enum ChannelType { NonPositional = 0, Positional = 1, Echo = 2 }

public enum PresenceStatus { Unavailable = 0, Available = 1, Chat = 2, DoNotDisturb = 3, Away = 4, ExtendedAway = 5 }

public enum SubscriptionMode { Accept = 0, Block = 1, Defer = 2 }
