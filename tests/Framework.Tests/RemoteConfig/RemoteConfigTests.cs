/*
 * Checks which value a remote config component raises when no remote source is set, and which
 * listeners hear it. Make starts the engine, adds a component, fills in its fields and returns it
 * with an empty list that the tests' listeners write to. OnSceneChange then resolves the value
 * from the local override file or the default, while SetValue hands one in directly.
 */
using Engine.Core;
using Engine.Diagnostics;
using Zarn.RemoteConfig;

namespace Framework.Tests.RemoteConfig;

public class RemoteConfigTests
{
    private static (T component, List<object> raised) Make<T>(Action<T> setUp) where T : Component, new()
    {
        Fixture.Start();
        var component = new GameObject("Config").AddComponent<T>();
        setUp(component);
        return (component, new List<object>());
    }

    [Fact]
    public void Without_a_source_the_default_applies_and_only_its_condition_fires()
    {
        var (c, raised) = Make<RemoteConfigBoolComponent>(b =>
        {
            b.key = "showBanner";
            b.defaultValue = true;
        });
        var onTrue = new ConditionalConfig<bool> { checkValue = true };
        var onFalse = new ConditionalConfig<bool> { checkValue = false };
        onTrue.onValueSelected.AddListener(() => raised.Add("true"));
        onFalse.onValueSelected.AddListener(() => raised.Add("false"));
        c.conditionalConfigurations = [onTrue, onFalse];
        c.onValueSet.AddListener(v => raised.Add(v));
        c.OnSceneChange();
        // The value event comes first, then the condition whose checkValue matches; onFalse stays
        // silent.
        Assert.Equal([true, "true"], raised);
        Assert.Equal(true, c.GetDefaultValue());

        raised.Clear();
        // With this off, a value that is only the default is no longer announced.
        c.callIfNotConfigured = false;
        c.OnSceneChange();
        Assert.Empty(raised);
    }

    [Fact]
    public void A_null_string_default_or_a_value_of_another_type_raises_nothing()
    {
        var (c, raised) = Make<RemoteConfigStringComponent>(s => s.key = "greeting");
        c.onValueSet.AddListener(v => raised.Add(v));
        c.OnSceneChange();
        // An integer given to a string component is dropped without an event.
        c.SetValue(3, true);
        Assert.Empty(raised);
        c.SetValue("Hi", true);
        Assert.Equal(["Hi"], raised);
    }

    [Fact]
    public void The_local_override_file_sets_a_value_and_a_wrong_type_keeps_the_default()
    {
        string dir = Directory.CreateTempSubdirectory("shortorder-config-").FullName;
        try
        {
            var (c, raised) = Make<RemoteConfigIntComponent>(i =>
            {
                i.key = "dailyGems";
                i.defaultValue = 5;
            });
            // Set after Make, which starts the engine, and before OnSceneChange, which looks for
            // the override file in this directory.
            Application.DataPath = dir;
            File.WriteAllText(Path.Combine(dir, RemoteConfigOverrides.FileName), """{"dailyGems": 12, "other": "x"}""");
            c.onValueSet.AddListener(v => raised.Add(v));
            c.OnSceneChange();
            Assert.Equal([12], raised);

            var f = new GameObject("F").AddComponent<RemoteConfigFloatComponent>();
            f.key = "other";
            f.defaultValue = 1.5f;
            f.onValueSet.AddListener(v => raised.Add(v));
            using var log = Log.Capture();
            f.OnSceneChange();
            // The file holds text under this float's key, so the default 1.5 is raised and one
            // warning is logged.
            Assert.Equal([12, 1.5f], raised);
            Assert.Single(log.Warnings);
        }
        finally { Directory.Delete(dir, true); }
    }
}
