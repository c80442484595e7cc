namespace Voice;

/// <summary>
/// Hands a speaker's loudness to the pump at most 10 times a second (every fifth frame), and only when it changed;
/// the member's AudioEnergy and its change are set from the pump. Only the silence after a change of channel is
/// told at once.
/// </summary>
internal sealed class EnergyReport
{
    private const int FramesBetweenReports = 5;

    private int _framesSinceReport = FramesBetweenReports;
    private double _reported;

    public void Offer(ServiceLink link, string channel, string account, double energy, bool now = false)
    {
        if (!now && ++_framesSinceReport < FramesBetweenReports)
            return;
        if (energy == _reported || link.Session.Parent.QueueIsFull)
            return;
        _framesSinceReport = 0;
        _reported = energy;
        DeliveryQueue.Post(new EnergyDelivery(link, channel, account, energy), link.Session.Parent);
    }

    private sealed class EnergyDelivery(ServiceLink link, string channel, string account, double energy) : LinkDelivery(link)
    {
        protected override void Apply(ServiceLink link)
        {
            if (link.Session.ChannelNamed(channel)?.Participants.TryGetValue(account, out var participant) == true)
                ((Participant)participant).SetAudioEnergy(energy);
        }
    }
}
