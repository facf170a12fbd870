namespace Vellomar.Engine.Services;

/// <summary>One method call that reached a recorded host object.</summary>
public sealed record HostCall(string ClassName, string FieldName, string Method, IReadOnlyList<string> Args);
