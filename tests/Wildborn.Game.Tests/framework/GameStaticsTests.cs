using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public class GameStaticsTests
{
    /// <summary>Read-only tables that are filled once and never change, so a fresh process has them as they are.</summary>
    private static readonly string[] FixedTables =
    {
        "PlayerDataStore.FieldNames",
        // Keyed weakly by engine: a finished engine's entry goes with it.
        "PanelWidgets.Frames",
        "ChineseTexts.Table",
        "EnglishTexts.Table",
    };

    /// <summary>
    /// A class-wide field that the reset leaves out carries one test's game into the next: a manager of a dead scene in
    /// the registry, a prompt of a disposed engine, a chosen new game.
    /// </summary>
    [Fact]
    public void Reset_AfterARun_LeavesEveryClassWideFieldOfTheGameAsAFreshProcessHasIt()
    {
        using var world = new UiWorld();
        world.Start().StartBattle();
        MainMenuView.IsNewGame = true;

        string[] dirty = Dirty();
        Assert.Contains("Facade.m_Managers", dirty);
        Assert.Contains("UIAdPanelScirpt.Instance", dirty);

        GameStatics.Reset();

        Assert.Empty(Dirty());
    }

    /// <summary>The class-wide fields of the game that do not hold what a fresh process holds: null, zero, or an empty collection.</summary>
    private static string[] Dirty()
    {
        var dirty = new List<string>();
        foreach (Type type in typeof(GameStatics).Assembly.GetTypes())
        {
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute)))
                continue;
            foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsLiteral)
                    continue;
                string name = $"{type.Name}.{field.Name.Replace("<", "").Replace(">k__BackingField", "")}";
                object? value = field.GetValue(null);
                bool collection = value is IEnumerable and not string;
                // A read-only array, or a read-only field of anything but a collection, is a constant table or a lock.
                if (field.IsInitOnly && (!collection || value is Array || FixedTables.Contains(name)))
                    continue;
                if (!IsFresh(value))
                    dirty.Add(name);
            }
        }
        return dirty.ToArray();
    }

    private static bool IsFresh(object? value) => value switch
    {
        null => true,
        string s => s.Length == 0,
        IEnumerable e => !e.GetEnumerator().MoveNext(),
        ValueType v => v.Equals(Activator.CreateInstance(v.GetType())),
        _ => false,
    };
}
