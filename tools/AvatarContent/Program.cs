using AvatarContent;

// Rewrites the avatar content (tables, part meshes, textures, icons, clips) from the descriptions in this tool.
var root = args.Length > 0 ? Path.GetFullPath(args[0]) : ContentGenerator.FindRepositoryRoot(Directory.GetCurrentDirectory());
var written = ContentGenerator.WriteAll(root);
Console.WriteLine($"Wrote {written} avatar content files under {root}.");
