/*
 * Imitates a native host in memory. A test registers class and field pairs first; a lookup then
 * returns an object that logs its calls to the bridge's one shared list, or throws
 * HostBridgeException for an unregistered name. Names are matched by ordinal comparison, so case
 * matters.
 */
namespace Vellomar.Engine.Services;

/// <summary>
/// A stand-in host for tests: only the objects added with <see cref="AddObject"/> exist, and every
/// call made on them is kept in <see cref="Calls"/>.
/// </summary>
public sealed class RecordingHostBridge : IHostBridge
{
    private readonly Dictionary<string, HashSet<string>> _fieldsByClass = new(StringComparer.Ordinal);
    private readonly List<HostCall> _calls = [];

    public IReadOnlyList<HostCall> Calls => _calls;

    public void AddObject(string className, string fieldName)
    {
        // Adding the same pair twice changes nothing, since the fields form a set.
        if (!_fieldsByClass.TryGetValue(className, out var fields))
            _fieldsByClass[className] = fields = new HashSet<string>(StringComparer.Ordinal);
        fields.Add(fieldName);
    }

    public IHostObject FindStaticObject(string className, string fieldName)
    {
        if (!_fieldsByClass.TryGetValue(className, out var fields))
            throw new HostBridgeException("class not found: " + className);
        if (!fields.Contains(fieldName))
            throw new HostBridgeException("static field not found: " + className + "." + fieldName);
        return new RecordedObject(this, className, fieldName);
    }

    private sealed class RecordedObject(RecordingHostBridge bridge, string className, string fieldName) : IHostObject
    {
        /// <summary>
        /// The arguments are cloned because a caller may pass its own array and change it later,
        /// which would alter the record.
        /// </summary>
        public void Call(string method, params string[] args) =>
            bridge._calls.Add(new HostCall(className, fieldName, method, (string[])args.Clone()));
    }
}
