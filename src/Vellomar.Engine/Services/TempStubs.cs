/*
 * Writes log messages to the console, draws seeded random numbers and defines a resource
 * exception.
 */
namespace Vellomar.Engine.Services;
public class Log { public void Info(string t) => Console.WriteLine(t); public void Warning(string t) => Console.WriteLine(t); public void Error(string t) => Console.Error.WriteLine(t); public void Exception(Exception e) => Console.Error.WriteLine(e); }
/// <summary>
/// The int overload excludes b; Range(3, 3) returns 3, and a reversed range returns a where Next
/// would throw.
/// </summary>
public class GameRandom(int seed) { readonly Random _r = new(seed); public int Range(int a, int b) => b <= a ? a : _r.Next(a, b); public float Range(float a, float b) => a + (float)_r.NextDouble() * (b - a); }
public class ResourceException(string m) : Exception(m);
