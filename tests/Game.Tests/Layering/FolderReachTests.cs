using System.Reflection;
using Vantora.GameLogic;
using Vantora.GameView;

namespace GameTests.Layering;

/// <summary>
/// Which way the game's folders point: the phone controllers and the gameplay logic never reach the views, the logic
/// never reaches online play, and online play never reaches a view's statics. Signatures and method bodies are read.
/// The few links the game's design makes on purpose are named, each with its reason.
/// </summary>
public sealed class FolderReachTests
{
    public static TheoryData<string, string, bool, Type[]> Rules() => new()
    {
        // The phone protocol follows the model through the view base, and passes "next", "home" and "exit-online" to
        // the screen director.
        { "controllers", "view", false, [typeof(AbstractLocalView), typeof(GameViewHandler)] },
        // A development run stands in for the players and the mode views.
        { "logic", "view", false, [typeof(DevelopmentStart)] },
        // The root controller hands online games to its room bootstrap; the commands pass "next" and "exit" to the online
        // and impostor game controllers; a development run waits for its room before it quits.
        { "logic", "online", false, [typeof(NetworkedGameBootstraper), typeof(GameOnlineCtrl), typeof(ImpostorGameCtrl), typeof(DevelopmentStart)] },
        { "online", "view", true, [] },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_folder_does_not_reach_another(string from, string to, bool staticsOnly, Type[] allowed)
    {
        var types = SourceFolders.Game.GetTypes().Where(t => SourceFolders.Of(t) == from).ToList();
        Assert.NotEmpty(types);
        Assert.Contains(SourceFolders.Game.GetTypes(), t => SourceFolders.Of(t) == to);

        var offences = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in types.Where(t => !allowed.Contains(TypeUse.Outermost(t))))
            foreach (var (used, where, member) in TypeUse.Of(type))
                foreach (var t in TypeUse.Flatten(used))
                {
                    if (SourceFolders.Of(t) != to || allowed.Contains(TypeUse.Outermost(t))) continue;
                    if (staticsOnly && !IsStatic(member)) continue;
                    offences.Add($"{type.FullName}.{where} uses {t.FullName}{(member is null ? "" : "." + member.Name)}");
                }
        Assert.True(offences.Count == 0, $"{from} reaches {to}:\n" + string.Join("\n", offences));
    }

    private static bool IsStatic(MemberInfo? member) => member switch
    {
        FieldInfo f => f.IsStatic,
        MethodBase m => m.IsStatic,
        _ => false,
    };
}
