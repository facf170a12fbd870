namespace Vellomar.Engine.Services;

/// <summary>A store that lives only as long as the process: for tests and throw-away sessions.</summary>
public sealed class MemoryKeyValueStore : TableBackedStore
{
    public override void Flush() => table.IsDirty = false;
}
