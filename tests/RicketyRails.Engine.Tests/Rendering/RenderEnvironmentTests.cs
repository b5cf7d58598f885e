/*
 * Uses reflection to hold RenderEnvironment and RenderSettingsState to the same set of public
 * fields, then checks that defaults, Apply and Reset carry each one across.
 */
using System.Reflection;

namespace RicketyRails.Engine.Tests;

public class RenderEnvironmentTests
{
    /// <summary>
    /// DeclaredOnly leaves out fields inherited from the component's base classes, which have no
    /// matching setting.
    /// </summary>
    static FieldInfo[] Fields(Type t) => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);

    /// <summary>
    /// Gives a value unlike the default, so a field that Apply skips shows up. A setting of another
    /// type throws until a case is added here.
    /// </summary>
    static object Changed(object v) => v switch
    {
        bool b => !b,
        float f => f + 7.5f,
        Color c => new Color(1f - c.r, 0.25f, 0.75f, 1f),
        _ => throw new InvalidOperationException($"no changed value for a {v.GetType().Name}"),
    };

    [Fact]
    public void The_scene_component_names_every_setting_starts_from_its_default_and_applies_them_all()
    {
        using var t = new TestHost();
        var settings = t.Host.Render.Settings;
        var component = new GameObject("Look").AddComponent<RenderEnvironment>();
        var stateFields = Fields(typeof(RenderSettingsState)).ToDictionary(f => f.Name);
        Assert.Equal(stateFields.Keys.Order(), Fields(typeof(RenderEnvironment)).Select(f => f.Name).Order());
        foreach (var f in Fields(typeof(RenderEnvironment)))
        {
            Assert.Equal(stateFields[f.Name].GetValue(settings), f.GetValue(component));
            f.SetValue(component, Changed(f.GetValue(component)!));
        }

        // Until this call the changes live only in the component.
        component.Apply();
        foreach (var f in Fields(typeof(RenderEnvironment)))
            Assert.True(Equals(f.GetValue(component), stateFields[f.Name].GetValue(settings)), f.Name);

        settings.Reset();
        foreach (var f in stateFields.Values)
            Assert.True(Equals(f.GetValue(new RenderSettingsState()), f.GetValue(settings)), f.Name);
    }
}
