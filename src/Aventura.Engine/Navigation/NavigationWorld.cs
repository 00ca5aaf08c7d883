namespace Aventura.Engine.Navigation;

/// <summary>The walkable grid and path search for agents. (Filled in by the navigation work.)</summary>
public sealed class NavigationWorld
{
    private readonly GameRuntime runtime;

    internal NavigationWorld(GameRuntime runtime) => this.runtime = runtime;
}
