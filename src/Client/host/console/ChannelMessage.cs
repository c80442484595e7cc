namespace Client.Host.Console;

/// <summary>A positioned message of the engine's console channel, shown for one update.</summary>
public sealed record ChannelMessage(string text, float positionx, float positiony);
