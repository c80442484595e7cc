namespace Client.Avatar.Editor;

/// <summary>The columns of an item row that a panel list shows and tests.</summary>
public readonly record struct ItemRow(string ID, string DisplayName, string Icon, int Gender, int Status);
