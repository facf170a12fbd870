// The game's start with the same arguments twice in one process: the second window must find its own GL, not
// what the first one left behind when it closed.
int first = Vellomar.Desktop.Program.Main(args);
Console.WriteLine("first run ended with " + first);
return first != 0 ? first : Vellomar.Desktop.Program.Main(args);
