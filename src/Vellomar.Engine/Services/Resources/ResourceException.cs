namespace Vellomar.Engine.Services;

/// <summary>A resource is missing, unreadable, or was asked for by a path that is not allowed.</summary>
public sealed class ResourceException : Exception
{
    public ResourceException(string path, string message, Exception? inner = null)
        : base(message, inner) => ResourcePath = path;

    public string ResourcePath { get; }
}
