/*
 * Guards the game's static singletons in two ways. One test scans the method bodies of the game's
 * module through reflection and fails if code outside Singletons touches one of the guarded static
 * fields. The other claims slots with inactive components and checks who holds them after repeated
 * claims, a destroy and a reset. The slots are static and outlive a test, so they are reset before
 * and after each one.
 */
using System.Reflection;
using Brivolt.Game.Audio;
using Brivolt.Game.Frontend;
using Brivolt.Game.Level;
using Brivolt.Game.Play;
using Brivolt.Game.Services;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;

namespace Brivolt.Game.Tests.Play;

public sealed class SingletonsTests : IDisposable
{
    /// <summary>
    /// GetField with only a name finds public fields, so a field made non-public would put a null
    /// in this list in spite of the null-forgiving mark.
    /// </summary>
    private static readonly FieldInfo[] Guarded =
    [
        typeof(GameManager).GetField(nameof(GameManager.instance))!,
        typeof(SoundManager).GetField(nameof(SoundManager.instance))!,
        typeof(LoadingScreen).GetField(nameof(LoadingScreen.instance))!,
        typeof(ConvertScreen).GetField(nameof(ConvertScreen.instance))!,
        typeof(PluginService).GetField(nameof(PluginService.INSTANCE))!,
        typeof(StaticStrings).GetField(nameof(StaticStrings.ENDLESSMODE))!,
    ];

    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every test and Dispose after
    /// it.
    /// </summary>
    public SingletonsTests() => Singletons.Reset();

    public void Dispose() => Singletons.Reset();

    [Fact]
    public void Only_the_singletons_file_reads_or_writes_the_static_fields_the_game_keeps()
    {
        // DeclaredOnly keeps inherited methods out, so a use is reported under the type that
        // declares it.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var module = typeof(Singletons).Module;
        var found = new List<string>();
        foreach (var type in module.GetTypes())
        {
            if (type == typeof(Singletons) || type.DeclaringType == typeof(Singletons))
                continue;
            // GetMethods leaves constructors out, so they are added; MethodBase is the base type
            // both kinds share.
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                // A field's own initialiser (ENDLESSMODE = true) is its declaration, not a use.
                if (method is ConstructorInfo { IsStatic: true } && Guarded.Any(f => f.DeclaringType == type))
                    continue;
                foreach (var field in StaticFieldsUsed(module, method))
                    found.Add($"{type.FullName}.{method.Name} uses {field.DeclaringType!.Name}.{field.Name}");
            }
        }

        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void A_kept_slot_keeps_its_first_live_holder_and_a_scene_slot_its_newest_until_destroyed()
    {
        using var host = new HeadlessHost();
        // Switched-off holders: attached and alive, but never created, so only the claims below run.
        T Holder<T>(string name) where T : Component, new()
        {
            var obj = host.Engine.CreateObject(name);
            obj.SetActive(false);
            return obj.AddComponent<T>();
        }
        var firstFit = Holder<ConvertScreen>("fit1");
        var loading = Holder<LoadingScreen>("loading1");
        var later = Holder<LoadingScreen>("loading2");

        Assert.True(Singletons.Claim(loading));
        // A repeated claim by the present holder succeeds; only a different live holder is
        // refused.
        Assert.True(Singletons.Claim(loading));
        Assert.False(Singletons.Claim(later));
        var secondFit = Holder<ConvertScreen>("fit2");
        Singletons.Claim(firstFit);
        // The screen-fit slot works the other way round: the newer claim replaces a holder that is
        // still alive.
        Singletons.Claim(secondFit);
        Assert.Same(secondFit, Singletons.ScreenFit);
        host.Engine.Destroy(loading.Object);
        // The slot is checked after a step, once the destroy has taken effect; it then reads null
        // and is open to the holder refused before.
        host.Step();
        Assert.Null(Singletons.Loading);
        Assert.True(Singletons.Claim(later));
        Assert.Same(later, Singletons.Loading);

        // False is not the default, so the check after the reset proves that EndlessMode was set
        // back to true.
        Singletons.EndlessMode = false;
        Singletons.Reset();

        Assert.True(Singletons.EndlessMode);
        Assert.Equal<object?>([null, null, null, null, null], [Singletons.ScreenFit, Singletons.Loading, Singletons.Level, Singletons.Sound, Singletons.Facade]);
    }

    // ldsfld, ldsflda and stsfld, each followed by a field token.
    private static IEnumerable<FieldInfo> StaticFieldsUsed(Module module, MethodBase method)
    {
        // Abstract and extern methods have no body, which gives null here.
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
            yield break;
        // Every byte is tried as an opcode, without decoding instructions, so no use is stepped
        // over. The bound leaves room for the four token bytes after it.
        for (var i = 0; i + 4 < il.Length; i++)
        {
            if (il[i] is not (0x7E or 0x7F or 0x80))
                continue;
            FieldInfo? field;
            try
            {
                // The generic arguments let tokens that depend on type or method parameters be
                // resolved.
                field = module.ResolveField(BitConverter.ToInt32(il, i + 1),
                    method.DeclaringType?.IsGenericType == true ? method.DeclaringType.GetGenericArguments() : null,
                    method.IsGenericMethod ? method.GetGenericArguments() : null);
            }
            catch (ArgumentException)
            {
                // Operand bytes can look like one of the opcodes; what follows is then often no
                // field token, and the scan moves on.
                continue;
            }
            if (field is not null && Guarded.Contains(field))
                yield return field;
        }
    }
}
