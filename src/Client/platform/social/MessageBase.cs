using Engine;

namespace Client.Platform.Social;

/// <summary>A polled message: its request is made ready when polling begins, asked for at every tick of the poll and stopped at sign-out.</summary>
public abstract class MessageBase : Behaviour
{
    public virtual void BeginRequest()
    {
    }

    /// <summary>One tick of the poll: the message's request goes out unless its last one is still unanswered.</summary>
    public virtual void Ask()
    {
    }

    public virtual void StopRequest()
    {
    }
}
