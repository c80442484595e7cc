using Engine;

namespace Client.Platform.Social;

/// <summary>A polled message: registers its request with the GraphQL client when polling begins.</summary>
public abstract class MessageBase : Behaviour
{
    public virtual void BeginRequest()
    {
    }
}
