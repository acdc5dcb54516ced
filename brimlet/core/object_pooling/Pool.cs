namespace Tavrel.Core.ObjectPooling;

/// <summary>One authored pool: the template to copy and how many copies to make up front.</summary>
[Serializable]
public class Pool
{
    public PoolableObject template;
    public int size = 1;
}
