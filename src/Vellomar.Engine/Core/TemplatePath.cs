/*
 * Rejects resource paths that are empty, rooted or climbing, throwing ResourceException for the
 * first rule broken and returning normally otherwise.
 */
using Vellomar.Engine.Services;

namespace Vellomar.Engine;

/// <summary>Resource paths are relative and stay inside the resource root.</summary>
internal static class TemplatePath
{
    internal static void Validate(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new ResourceException(path ?? "", "empty resource path");
        if (path.StartsWith('/') || path.Contains('\\') || (path.Length > 1 && path[1] == ':'))
            throw new ResourceException(path, $"resource path '{path}' must be relative");
        // Only a whole segment counts: "a/../b" fails, while "a..b/c" passes.
        foreach (var part in path.Split('/'))
            if (part == "..") throw new ResourceException(path, $"resource path '{path}' may not contain '..'");
    }
}
