namespace Tavrel.Engine;

// Deep copy of template trees; filled in with the copy rules (remapped references into the copied tree).
internal static class ObjectCopier
{
    internal static T Copy<T>(T original, Transform parent, bool worldPositionStays) where T : EngineObject
        => throw new NotImplementedException("Object copies are not built yet.");
}
