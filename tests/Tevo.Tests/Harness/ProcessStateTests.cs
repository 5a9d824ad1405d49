/*
 * Scans the engine and game assemblies by reflection for static fields that can carry state from
 * one run into the next, and checks them against the reset tables in GameEngine.processState and
 * GameProcess.processState. StatefulStatics is the one scan behind the three tests: a field it
 * finds needs an owner in its layer's table or an entry in the exemption list, an exemption must
 * match a field it finds, and the collections of joined owners must be empty once
 * GameProcess.Reset has run. Joining is by outermost type, while an exemption covers a single
 * field by its key.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using Tevo.Engine.Loop;

namespace Tevo.Tests;

/// <summary>Every static that holds state is put back by its layer's one reset, so no test world, and no second start
/// of the game, sees what an earlier one left.</summary>
public class ProcessStateTests
{
    /// <summary>
    /// Each layer is reached through one type compiled into it, so the scan covers whatever
    /// assembly that type lives in.
    /// </summary>
    static readonly Assembly engine = typeof(GameEngine).Assembly;
    static readonly Assembly game = typeof(GameSetup).Assembly;

    /// <summary>Statics that hold nothing a run can observe, each with the reason.</summary>
    static readonly Dictionary<string, string> exempt = new()
    {
        ["Tevo.Engine.UI.EventDelegate.cache"] = "reflection over types, the same in every run",
        ["Tevo.Engine.Scene.ComponentTypeInfo.cache"] = "reflection over types",
        ["Tevo.Engine.Scene.GameObject.messageCache"] = "reflection over types",
        ["Tevo.Engine.Scene.ObjectCloner.plans"] = "reflection over types",
        ["Tevo.Engine.Scene.ObjectCloner.structRefs"] = "reflection over types",
        ["Tevo.Engine.Loop.Routines.methods"] = "reflection over types",
        ["Tevo.Engine.Loop.Timers.methods"] = "reflection over types",
        ["Tevo.Engine.Scene.Scene.nextHandle"] = "handles only have to be unique in the process",
        ["Tevo.Engine.Drawing.Material.nextId"] = "ids only have to be unique in the process",
        ["Tevo.Engine.UI.UIRect.alphaVersion"] = "a version counter: only ever compared for change",
        ["Tevo.Engine.Drawing.Backend.FrameExecutor.<lastStats>k__BackingField"] = "figures of the last frame drawn, replaced by the next",
        ["Tevo.Engine.UI.UILabel.runs"] = "scratch of one layout",
        ["Tevo.Engine.UI.UILabel.lineStart"] = "scratch of one layout",
        ["Tevo.Engine.UI.UILabel.lineEnd"] = "scratch of one layout",
        ["Tevo.Engine.UI.UILabel.lineWidth"] = "scratch of one layout",
        ["Tevo.Engine.UI.UILabel.baseAdvance"] = "scratch of one layout",
        ["Tevo.Engine.UI.UILabel.sb"] = "scratch of one layout",
        ["Tevo.Engine.UI.UILabel.rtlStrong"] = "scratch of one layout",
        ["Tevo.Engine.UI.UILabel.rtlOrder"] = "scratch of one layout",
        ["Tevo.Engine.UI.UILabel.rtlCps"] = "scratch of one layout",
        ["Tevo.Engine.UI.UILabel.rtlRuns"] = "scratch of one layout",
        ["Tevo.Engine.UI.UIMath.scratch"] = "scratch of one call",
        ["Tevo.Engine.Drawing.Art.Canvas.threadRasterizer"] = "scratch of one shape, per thread",
        ["Tevo.Engine.Drawing.Art.Canvas.threadCoverage"] = "scratch of one shape, per thread",
        ["Tevo.Engine.Drawing.Art.Canvas.threadColours"] = "scratch of one shape, per thread",
        ["Tevo.Engine.Physics.Geometry.scratch"] = "scratch of one call",
        ["Tevo.Engine.Physics.KinematicOverlap.step"] = "scratch of one query",
        ["Tevo.Engine.Physics.KinematicOverlap.broadPhase"] = "scratch of one query",
        ["Tevo.Engine.Physics.KinematicOverlap.queryCollider"] = "scratch of one query",
        ["Tevo.Engine.Physics.KinematicOverlap.queryFixture"] = "scratch of one query",
        ["Tevo.Engine.Physics.KinematicOverlap.queryChild"] = "scratch of one query",
        ["Tevo.Engine.Physics.KinematicOverlap.queryTransform"] = "scratch of one query",
        ["Tevo.Engine.Scene.Singleton`1.instance"] = "a destroyed instance counts as none, and a reset destroys every object",
        ["Tevo.Engine.Scene.PersistentSingleton`1.instance"] = "a destroyed instance counts as none, and a reset destroys every object",
        ["Tevo.Engine.Drawing.Font.regular"] = "the font file read once; the same in every run",
        ["Tevo.Engine.Drawing.Font.bold"] = "the font file read once; the same in every run",
        ["Tevo.Engine.UI.UIDefaultSkin.atlas"] = "pictures drawn by code once; the same in every run",
        ["Tevo.Engine.Audio.SoundTable.waves"] = "the fixed names of the wave shapes",
        ["Tevo.Engine.Audio.SoundTable.filters"] = "the fixed names of the filters",
        ["Tevo.Engine.Audio.SoundBank.clips"] = "the loaded sound table and its clips: loading again replaces them, and making them per test world would cost seconds",
        ["Tevo.Engine.Audio.SoundBank.entries"] = "the loaded sound table (as clips)",
        ["Tevo.Engine.Audio.SoundBank.order"] = "the loaded sound table (as clips)",
        ["Tevo.Engine.Audio.SoundBank.pending"] = "the loaded sound table (as clips)",
        ["Tevo.Engine.Audio.SoundBank.generation"] = "the loaded sound table (as clips)",
        ["Tevo.Engine.Audio.SoundBank.<cacheFolder>k__BackingField"] = "the loaded sound table (as clips)",
        ["Tevo.Engine.Audio.SoundBank.<keepSamples>k__BackingField"] = "set by the host for the whole process: whether anything is heard",
        ["Tevo.Engine.Loop.Log.file"] = "the process's one logger, opened and closed by the host",
        ["Tevo.Engine.Loop.Log.recent"] = "the process's one logger (test worlds clear what they read)",
        ["Tevo.Engine.Loop.Log.listeners"] = "the process's one logger",
        ["Tevo.Engine.Loop.Log.<RecentCapacity>k__BackingField"] = "the process's one logger",
        ["Tevo.Engine.Loop.Log.repeats"] = "the process's one logger: texts of the last half minute, which any thread may log (the reset forgets them)",
        ["Tevo.Engine.Loop.Log.expired"] = "the process's one logger: scratch of one write",
        ["Tevo.Engine.Loop.Log.<ToConsole>k__BackingField"] = "the process's one logger",
        ["Tevo.Engine.Loop.GameEngine.<loop>k__BackingField"] = "replaced by the reset itself",
        ["Tevo.Core.GameData.foundByWalking"] = "where the shipped data lies, the same for the whole process",
        ["Tevo.Interface.ScreenBuilder.screenKeys"] = "the fixed keys a layout entry is read by",
        ["Tevo.Services.ShopData.rowKeys"] = "the fixed keys a shop row is read by",
        ["Tevo.Interface.ScreenBuilder.widgetKeys"] = "the fixed keys a layout entry is read by",
        ["Tevo.Interface.ScreenBuilder.animationKeys"] = "the fixed keys a layout entry is read by",
        ["Tevo.Interface.ScreenBuilder.transitionKeys"] = "the fixed keys a layout entry is read by",
        ["Tevo.Interface.ScreenBuilder.animationPartKeys"] = "the fixed keys a layout entry is read by",
        ["Tevo.Interface.ScreenBuilder.sequenceKeys"] = "the fixed keys a layout entry is read by",
        ["Tevo.Interface.ScreenBuilder.componentKeys"] = "the fixed keys a layout entry is read by",
        ["Tevo.Interface.ScreenBuilder.controllerKeys"] = "the fixed keys a layout entry is read by",
        ["Tevo.Services.ShopData.rowKeys"] = "the fixed keys a catalogue row is read by",
        ["Tevo.Core.StatProfileNew.indexByName"] = "derived from the record's field names",
        ["Tevo.Localisation.ArabicShaper.forms"] = "the fixed letter forms of the Arabic alphabet",
        ["Tevo.Presentation.Backdrop.footColours"] = "a colour derived from each picture, held weakly by it and checked against its version",
    };

    /// <summary>Static fields that can hold state: not constants, and not read-only unless they hold a collection.</summary>
    static IEnumerable<(Type owner, FieldInfo field, string key)> StatefulStatics(Assembly assembly)
    {
        // Runs lazily, and GetTypes lists nested and non-public types too, so a private helper
        // class is searched like a public one.
        foreach (var type in assembly.GetTypes())
        {
            // Closures, iterators and the like are emitted as types of their own, and their
            // statics (cached delegates, for example) are not declared in the source. Only types
            // are filtered here: the backing field of a static auto-property sits in an ordinary
            // type and is still reported.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<')) continue;
            // A nested type answers through its outermost type: a static in Outer+Inner is covered
            // once a reset table lists Outer.
            var owner = type;
            while (owner.DeclaringType != null) owner = owner.DeclaringType;
            // A type nested in a generated one need not carry the attribute itself, so the
            // outermost type is tested as well.
            if (owner.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            // DeclaredOnly lists a field under the type that declares it, so a base class's static
            // is not reported again for its subclasses.
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A const has no storage that could change at run time.
                if (f.IsLiteral) continue;
                // A string is enumerable but immutable, so it does not count as a collection; a
                // StringBuilder is not enumerable but its content changes, so it is added by hand.
                bool collection = typeof(IEnumerable).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(string)
                    || f.FieldType == typeof(StringBuilder);
                // A read-only reference can still point to contents that grow. So a static
                // readonly List<string> is reported, a static readonly int or int[] is skipped,
                // and a plain static int or int[] is reported because the field itself can be
                // assigned.
                if (f.IsInitOnly && (!collection || f.FieldType.IsArray)) continue;
                // The key is what the exemption list must spell exactly. FullName joins nested
                // types with "+" and marks generic ones by their number of parameters, as in
                // Singleton`1.instance; an auto-property appears as <name>k__BackingField.
                yield return (owner, f, $"{type.FullName}.{f.Name}");
            }
        }
    }

    /// <summary>
    /// Flattens a reset table into the set of types it answers for; an owner named by two entries
    /// counts once.
    /// </summary>
    static HashSet<Type> Joined(IEnumerable<ProcessStateReset> table)
    {
        var set = new HashSet<Type>();
        foreach (var entry in table)
            foreach (var t in entry.owners) set.Add(t);
        return set;
    }

    /// <summary>
    /// The theory runs once per name, so a static missing from one layer's table does not hide the
    /// result for the other.
    /// </summary>
    public static TheoryData<string> Layers => new() { "engine", "game" };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Every_static_that_holds_state_joins_its_layers_reset(string layer)
    {
        // The assembly and the table must be chosen by the same test of the layer, or the statics
        // of one layer would be held against the resets of the other.
        var assembly = layer == "engine" ? engine : game;
        var joined = Joined(layer == "engine" ? GameEngine.processState : GameProcess.processState);
        // Gathers all the offenders before asserting, so one failing run lists every key to deal
        // with.
        var missing = new List<string>();
        // Joining excuses all statics of the owner, an exemption only the one key. A second static
        // added to an exempted field's class is therefore still reported unless the class itself
        // joins.
        foreach (var (owner, _, key) in StatefulStatics(assembly))
            if (!joined.Contains(owner) && !exempt.ContainsKey(key)) missing.Add(key);
        Assert.True(missing.Count == 0, "statics outside the reset: " + string.Join(", ", missing));
        // The converse check: a table may only name types of its own layer, so a game type entered
        // in the engine's table fails here.
        Assert.All(joined, t => Assert.Same(assembly, t.Assembly));
    }

    [Fact]
    public void Every_exemption_names_a_static_that_exists()
    {
        // The exemption list mixes keys of both layers, so the keys of both scans are pooled
        // first. An entry fails once its field is renamed, removed, made const or otherwise no
        // longer picked up by the scan, which keeps a stale excuse from covering a later field of
        // the same name.
        var keys = new HashSet<string>();
        foreach (var a in new[] { engine, game })
            foreach (var (_, _, key) in StatefulStatics(a)) keys.Add(key);
        Assert.All(exempt.Keys, k => Assert.Contains(k, keys));
    }

    /// <summary>A registry the reset missed would still hold what this world put in it.</summary>
    [Fact]
    public void After_the_reset_every_joined_collection_is_empty()
    {
        // Loading the main scene gives the registries something to hold; with nothing loaded,
        // empty collections would prove little. The world is disposed at the end of this
        // statement, before the reset whose result is measured.
        using (var w = new Core.CoreWorld()) w.LoadMainScene();
        GameProcess.Reset();
        var left = new List<string>();
        foreach (var a in new[] { engine, game })
        {
            // Each assembly is paired with its own table, as in the theory above.
            var joined = Joined(a == engine ? GameEngine.processState : GameProcess.processState);
            // The skipped cases include statics declared in open generic types: such a field has
            // no value until the type arguments are known, and GetValue would throw on it.
            foreach (var (owner, f, key) in StatefulStatics(a))
            {
                // Arrays are pools counted by a field of their own; their slots may keep old values.
                if (!joined.Contains(owner) || exempt.ContainsKey(key) || f.FieldType.IsArray || f.DeclaringType!.ContainsGenericParameters) continue;
                // Passing null reads the field as a static. A field that is itself null does not
                // match the pattern, so a collection not yet created counts as empty. The count
                // goes into the message: a list left with three items shows as its key followed by
                // (3).
                if (f.GetValue(null) is ICollection { Count: > 0 } c && !KeptAcrossResets.Contains(key)) left.Add($"{key} ({c.Count})");
            }
        }
        Assert.True(left.Count == 0, "still filled after the reset: " + string.Join(", ", left));
    }

    /// <summary>Collections a reset fills again at once, or that keep what every run would make the same.</summary>
    static readonly HashSet<string> KeptAcrossResets = new()
    {
        "Tevo.Engine.Drawing.Art.TextureRegistry.groups",
        "Tevo.Engine.Drawing.Art.TextureRegistry.cache",
        "Tevo.Engine.UI.UICamera.touchPool",
    };
}
