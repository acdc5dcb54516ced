namespace Tavrel.Brimlet.Levels;

/// <summary>A stage's board not made yet: what <see cref="LevelData"/> makes it from when it is first asked for.</summary>
internal interface ILayoutSource
{
    /// <summary>Makes the inactive template tree; called once.</summary>
    LevelObject Build();

    /// <summary>The tutorial step each container will register (0 for none), by container name.</summary>
    List<(string Container, int Step)> ContainerTutorialSteps();
}
