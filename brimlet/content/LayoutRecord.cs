namespace Tavrel.Brimlet.Content;

/// <summary>The board of a stage: its containers, which hold the drinks and gates.</summary>
public sealed class LayoutRecord
{
    public List<ContainerRecord> Containers = new List<ContainerRecord>();
}
