using ProxyGen;

// Regenerates the proxies and the stand-in engine's declarations from schema/.
var root = args.Length > 0 ? Path.GetFullPath(args[0]) : Generator.FindRepositoryRoot(Directory.GetCurrentDirectory());
try
{
    Generator.WriteAll(root);
    Console.WriteLine($"Generated from {Path.Combine(root, "schema")}.");
    return 0;
}
catch (FormatException error)
{
    Console.Error.WriteLine(error.Message);
    return 1;
}
