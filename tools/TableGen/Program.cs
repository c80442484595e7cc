/*
 * Runs the class generator on one CSV table, exiting with 0 on success, 1 on a parse error and 2
 * on a wrong argument count.
 */
using System.Text.Json;
using Client.Content.Tables;
using TableGen;

// tablegen <table.csv> <output folder> [import settings .json]
if (args.Length is < 2 or > 3)
{
    Console.Error.WriteLine("usage: TableGen <table.csv> <output folder> [import settings .json]");
    return 2;
}
// A file holding just the JSON literal null deserializes to null, hence the throw.
var setting = args.Length == 3
    ? JsonSerializer.Deserialize<ClientImportSetting>(File.ReadAllText(args[2])) ?? throw new InvalidDataException("The import settings file holds no settings: " + args[2])
    : new ClientImportSetting();
BuiltinResources.Register(ClientImportSetting.SETTING_FILENAME, () => setting);
try
{
    // For data/Item.csv the first argument is "Item".
    DataClassGenerator.Generate(Path.GetFileNameWithoutExtension(args[0]), File.ReadAllText(args[0]), args[1]);
    return 0;
}
catch (CSVParseException error)
{
    Console.Error.WriteLine($"{args[0]}: {error.Message}");
    return 1;
}
