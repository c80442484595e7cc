/*
 * Fills the command dictionary that the parser and the dispatcher both read, and runs from the
 * constructor, so the table is complete before any line is processed. The last argument steers the
 * parser: -1 splits the whole line into words, while 0 or more keeps that many words after the
 * command and passes the rest on as typed. An alias declared twice throws, and construction fails
 * with it.
 */
namespace Client.Chat;

public sealed partial class CommandProcessor
{
    // The table, in the order the help lists it; every alias is a key of its own.
    private void DeclareCommands()
    {
        DeclareCommand(["friendadd", "fadd", "friend", "friends"], friendadd, "Adds the named user as a friend and subscribes you to presence status notifications.", -1);
        DeclareCommand(["friendremove", "fremove", "remfriend", "removefriend"], friendremove, "Removes the specified user as a friend.", -1);
        DeclareCommand(["friendlist", "flist", "fl"], friendlist, "Lists friends and their current online status.", -1);
        DeclareCommand(["muteme", "mm"], muteme, "Stops your voice from being transmitted into any channels.", -1);
        DeclareCommand(["unmuteme", "um"], unmuteme, "Allows your voice to be transmitted.", -1);
        DeclareCommand(["afk", "away"], afk, "Marks user as away. If already away, marks user as back.", -1);
        DeclareCommand(["dnd", "busy"], dnd, "Marks user as busy. If already busy, marks user as back.", -1);
        // With 1, "/w bob hi  there" reaches the handler as "bob" and "hi  there", the double
        // space kept. The echo is suppressed by comparing handler methods, so wrapping this one or
        // reply in a lambda would put private text in the log.
        DeclareCommand(["whisper", "w", "tell", "t", "send"], whisper, "Sends a private chat message to a user.", 1);
        DeclareCommand(["switchvoice", "switch", "sv", "v"], switchvoice, "Adds voice to the specified channel and removes you from voice elsewhere.", -1);
        DeclareCommand(["leavevoice", "vleave", "lv"], leavevoice, "Disables listening and speaking in all channels.", -1);
        DeclareCommand(["reply", "r"], reply, "Sends a private chat message to the last user to send you a whisper.", 0);
        // With -1 each name arrives as its own element.
        DeclareCommand(["chatinvite", "cinvite", "invite"], chatinvite, "Invites the named user(s) to the specified user created channel, joining if not in it.", -1);
        DeclareCommand(["join", "channel", "chan"], join, "Creates/Joins the named channel for text chat, and voice if not in voice elsewhere.", -1);
        DeclareCommand(["chatlist", "chatwho", "chatinfo", "clist", "cl"], chatlist, "Lists the channels available to the user, and active channel participants.", -1);
        DeclareCommand(["csay", "c"], csay, "Sends text chat message to specified channel.", 1);
        DeclareCommand(["leave", "chatleave", "chatexit"], leave, "Leaves the specified channel.", -1);
        // Dispatch recognises this handler by its method and leaves the command word in: "/3 hello
        // all" arrives as "/3" and "hello all", which tells the ten aliases apart.
        DeclareCommand(["1", "2", "3", "4", "5", "6", "7", "8", "9", "10"], channelnumber, "Sends text chat message to channel index /#.", 0);
        DeclareCommand(["chatdecline", "cdecline", "decline"], chatdecline, "Removes chat invite(s) from your chatlist.", -1);
        DeclareCommand(["chathelp", "chat", "help"], chathelp, "Current version only refers to external developer documentation.", -1);
        DeclareCommand("ignore", ignore, "Prevents you from hearing or seeing chat from the named user in the specified channel.", -1);
        DeclareCommand("unignore", unignore, "Revokes a prior ignore on the named user in the specified channel.", -1);
        DeclareCommand("history", history, "Prints a message history for the specified channel.", -1);
        DeclareCommand("archive", archive, "Prints a message archive for currently logged in user.", -1);
    }
}
