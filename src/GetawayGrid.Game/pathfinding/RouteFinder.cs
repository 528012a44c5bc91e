using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Game.Routes;

/// <summary>Something that can be sent to a point of the world and finds its own way there.</summary>
public interface INavigationAgent
{
    void SetDestination(Vector3 destination);
}

/// <summary>
/// Sends a navigation agent to a fixed destination when it starts. Kept beside the route
/// enumerator; this game has no navigation mesh, so no scene carries it and nothing implements
/// <see cref="INavigationAgent"/>.
/// </summary>
public sealed class RouteFinder : Component
{
    public static readonly Vector3 Destination = new(0f, 1.45f, 42.5f);

    public INavigationAgent? agent;
    public Vector3 destination;
    public Vector3 next;

    public override void Start()
    {
        destination = Destination;
        agent?.SetDestination(destination);
    }
}
