namespace ProxyGen;

/// <summary>
/// Writes the stand-in's member ids as constants, <c>standin::member::&lt;Class&gt;::&lt;member&gt;</c>,
/// so the hand-written stand-in reads and writes the value store by names the compiler checks:
/// a member renamed in the schema fails the native build instead of a lookup at run time.
/// </summary>
public sealed class MemberIdWriter(Schema schema)
{
    public const string Header = "member_ids.g.h";

    public IEnumerable<(string Path, string Text)> Write()
    {
        yield return ($"{CppWriter.OutputFolder}/{Header}", WriteHeader());
    }

    /// <summary>The constant's name within its class's namespace: the member, "_n" for its n-th overload.</summary>
    public static string ConstantName(MemberDef member)
    {
        var overload = member.Key.IndexOf('#');
        return member.Declaration.Name + (overload < 0 ? "" : "_" + member.Key[(overload + 1)..]);
    }

    private string WriteHeader()
    {
        var text = CppWriter.Begin();
        text.AppendLine("// The value store's member ids (the index of the member's key in kMemberKeys).");
        text.AppendLine("#pragma once");
        text.AppendLine();
        text.AppendLine("namespace standin {");
        text.AppendLine("namespace member {");
        foreach (var type in schema.Classes.Where(c => c.Members.Count > 0))
        {
            text.AppendLine();
            text.AppendLine($"namespace {type.Name} {{");
            foreach (var member in type.Members)
                text.AppendLine($"constexpr int {ConstantName(member)} = {schema.MemberIds[member]};");
            text.AppendLine($"}}  // namespace {type.Name}");
        }
        text.AppendLine();
        text.AppendLine("}  // namespace member");
        text.AppendLine("}  // namespace standin");
        return text.ToString();
    }
}
