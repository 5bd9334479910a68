/*
 * Checks how scene JSON fills fields whose values are records: nested classes and structs with
 * fields of their own. A test writes its JSON into a temporary content folder, loads it as scene
 * "S" through Load, then finds the built component by object path and compares its fields. The
 * cases cover a single record class, a struct held by value, arrays of both, and a prefab whose
 * record values are overridden where it is placed. Events are invoked too, because a bound
 * listener shows only in what its target recorded.
 */
using System.Numerics;
using Brivolt.Platform.Engine;
using Brivolt.Platform.Hosting;
using Brivolt.Platform.Interface;
using Brivolt.Platform.Rendering;

namespace Brivolt.Platform.Tests.Content;

public sealed class RecordFieldTests
{
    /// <summary>
    /// The files must include scenes/S.json. The folder is deleted when this method returns, so
    /// whatever a test reads has to be in memory once LoadNow ends; the caller owns the returned
    /// host and disposes it.
    /// </summary>
    private static HeadlessHost Load(params (string Path, string Text)[] files)
    {
        using var content = new ContentFolder(files);
        var host = ContentFolder.NewHost();
        host.Engine.Resources.Register("textures/bg/1", new Texture("bg1", 2, 2));
        host.Engine.Scenes.ContentDirectory = content.Directory;
        host.Engine.Scenes.Register("S", "scenes/S.json");
        host.Engine.Scenes.LoadNow("S");
        return host;
    }

    /// <summary>
    /// A missing object and a missing component both end in this exception, so a wrong path fails
    /// with its name instead of a null reference.
    /// </summary>
    private static T At<T>(GameEngine engine, string path) where T : Component =>
        engine.FindObject(path)?.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} at {path}");

    [Fact]
    public void A_record_class_fills_the_constructors_instance_and_makes_the_empty_ones_it_names()
    {
        using var host = Load(("scenes/S.json", """
            { "children": [
              { "name": "Anim", "components": [{ "type": "LoaderAnimator",
                "m_ScaleAnimation": {
                  "Enable": true, "Max": [2, 2, 2], "easeType": "InOutSine", "mask": ["LoaderTrack"],
                  "anchor": "/Target", "picture": "textures/bg/1", "next": { "Time": 3 },
                  "onFinishEvent": [{ "target": "/Target", "component": "LoaderTarget", "method": "Say", "arg": "scaled" }]
                },
                "m_FadeAnimation": { "Min": [0, 0] } }] },
              { "name": "Target", "components": [{ "type": "LoaderTarget" }] }
            ] }
            """));
        var animator = At<LoaderAnimator>(host.Engine, "/Anim");
        var scale = animator.m_ScaleAnimation;

        // Made was captured in the component's constructor, so identity here proves the loader
        // wrote into the existing record and did not replace it.
        Assert.Same(animator.Made, scale);
        Assert.Equal((true, new Vector3(2, 2, 2), LoaderEase.InOutSine), (scale.Enable, scale.Max, scale.easeType));
        // The JSON leaves out Min and Time, so they keep the values of the record's initializers.
        Assert.Equal((Vector3.One, 1f), (scale.Min, scale.Time));
        Assert.Equal(host.Engine.Layers.Mask("LoaderTrack"), scale.mask);
        Assert.Same(host.Engine.FindObject("/Target"), scale.anchor);
        Assert.Equal("bg1", scale.picture?.Name);
        // The field next was null before loading, so a record had to be created for it: Time comes
        // from the JSON, Min from the new record's initializer.
        Assert.Equal((3f, Vector3.One), (scale.next!.Time, scale.next.Min));
        // Two numbers fill a Vector3 with Z at 0, so [0, 0] gives zero and not the initializer's
        // one.
        Assert.Equal((Vector3.Zero, new Vector3(1.1f, 1.1f, 1.1f)), (animator.m_FadeAnimation!.Min, animator.m_FadeAnimation.Max));

        scale.onFinishEvent.Invoke();
        Assert.Equal(["say scaled"], At<LoaderTarget>(host.Engine, "/Target").calls);
    }

    [Fact]
    public void A_record_struct_starts_from_its_current_value_and_takes_references_in_the_second_pass()
    {
        using var host = Load(("scenes/S.json", """
            { "children": [
              { "name": "Anim", "children": [{ "name": "Child" }], "components": [
                { "type": "LoaderAnimator", "tints": { "target": "./Child", "Pressed": "#FF0000" } },
                { "type": "PushButton", "Colors": { "Pressed": [1, 0, 0], "FadeDuration": 0.3 } }] }
            ] }
            """));
        var tints = At<LoaderAnimator>(host.Engine, "/Anim").tints;
        var colors = At<PushButton>(host.Engine, "/Anim").Colors;

        // FadeDuration tells the two starting points apart: the struct's constructor sets 0.1, the
        // component's initializer raises it to 0.25, and 0.25 surviving means the current value
        // was the base.
        Assert.Equal((Color.White, new Color(1, 0, 0, 1), 0.25f), (tints.Normal, tints.Pressed, tints.FadeDuration));
        // A path starting with "./" is resolved from the object holding the component, here /Anim.
        Assert.Same(host.Engine.FindObject("/Anim/Child"), tints.target);
        Assert.Equal((new Color(1, 0, 0, 1), 0.3f), (colors.Pressed, colors.FadeDuration));
        Assert.Equal((Color.White, new ColorBlock().Highlighted), (colors.Normal, colors.Highlighted));
    }

    [Fact]
    public void Arrays_of_records_get_fresh_elements_that_start_from_their_constructors()
    {
        using var host = Load(("scenes/S.json", """
            { "children": [
              { "name": "Anim", "children": [{ "name": "Child", "components": [{ "type": "LoaderTarget" }] }], "components": [
                { "type": "LoaderAnimator",
                  "pulses": [
                    { "Time": 2, "onFinishEvent": [{ "target": "./Child", "component": "LoaderTarget", "method": "Ping" }] },
                    {}
                  ],
                  "tintsArray": [{ "target": "./Child" }, { "FadeDuration": 0.5 }] }] }
            ] }
            """));
        var animator = At<LoaderAnimator>(host.Engine, "/Anim");
        var child = host.Engine.FindObject("/Anim/Child");

        Assert.Equal([2f, 1f], animator.pulses.Select(p => p.Time));
        Assert.NotSame(animator.pulses[0], animator.pulses[1]);
        // An array element has no earlier value to start from, so the fade is the constructor's
        // 0.1 and not the 0.25 of the component's tints field; the second element sets 0.5 and
        // leaves its target null.
        Assert.Equal([(child, 0.1f, Color.White), (null, 0.5f, Color.White)], animator.tintsArray.Select(t => (t.target, t.FadeDuration, t.Normal)));
        animator.pulses[0].onFinishEvent.Invoke();
        // The empty second record has its own event without listeners. Were the event shared
        // between elements, Ping would be recorded twice.
        animator.pulses[1].onFinishEvent.Invoke();
        Assert.Equal(["Ping"], At<LoaderTarget>(host.Engine, "/Anim/Child").calls);
    }

    [Fact]
    public void A_placement_overrides_a_prefabs_records_key_by_key()
    {
        using var host = Load(
            ("scenes/S.json", """
                { "children": [
                  { "prefab": "P", "fields": { "LoaderAnimator": {
                      "m_ScaleAnimation": { "Time": 5, "anchor": null,
                        "onFinishEvent": [{ "target": "./Child", "component": "LoaderTarget", "method": "Say", "arg": "placed" }] },
                      "tints": { "FadeDuration": 0.5 } } } }
                ] }
                """),
            ("prefabs/P.json", """
                { "name": "P", "children": [{ "name": "Child", "components": [{ "type": "LoaderTarget" }] }], "components": [
                  { "type": "LoaderAnimator",
                    "m_ScaleAnimation": { "Enable": true, "Time": 2, "anchor": "./Child",
                      "onFinishEvent": [{ "target": "./Child", "component": "LoaderTarget", "method": "Ping" }] },
                    "tints": { "Pressed": "#00FF00", "target": "./Child" } }] }
                """));
        var animator = At<LoaderAnimator>(host.Engine, "/P");
        var child = host.Engine.FindObject("/P/Child");

        var scale = animator.m_ScaleAnimation;
        // Enable comes from the prefab, while the placement's Time of 5 wins over the prefab's 2.
        Assert.Equal((true, 5f), (scale.Enable, scale.Time));
        // An explicit null in the placement clears the reference the prefab had set; leaving the
        // key out would have kept it, as with the tints' target below.
        Assert.Null(scale.anchor);
        Assert.Equal((new Color(0, 1, 0, 1), 0.5f), (animator.tints.Pressed, animator.tints.FadeDuration));
        Assert.Same(child, animator.tints.target);
        scale.onFinishEvent.Invoke();
        // Event entries add up instead of replacing each other: the prefab's listener runs first,
        // then the placement's.
        Assert.Equal(["Ping", "say placed"], At<LoaderTarget>(host.Engine, "/P/Child").calls);
    }
}
