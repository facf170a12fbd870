namespace Vellomar.Engine.Services;

/// <summary>An object of the native host; methods are called by name with string arguments.</summary>
public interface IHostObject
{
    void Call(string method, params string[] args);
}
