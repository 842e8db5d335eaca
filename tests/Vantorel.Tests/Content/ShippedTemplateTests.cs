using System.Reflection;
using Vantorel.Engine;

namespace Vantorel.Tests.Content;

/// <summary>Every template the game registers builds, and its copies are faithful (the store refuses one that is not).</summary>
public class ShippedTemplateTests
{
    [Fact]
    public void Every_template_of_the_game_builds_and_passes_the_store_s_clone_check()
    {
        using var host = ShippedData.NewHost();
        var paths = typeof(GameTemplates).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        Assert.NotEmpty(paths);
        foreach (var path in paths)
        {
            var template = host.Assets.Load<GameObject>(path);
            Assert.True(template.IsTemplate, path);
            // A copy of each comes to life without a fault.
            SceneComponent.Destroy(host.Scene.Instantiate(template));
        }
        host.Step();
        Assert.Equal(0, host.Log.ErrorCount + host.Log.WarningCount);
    }
}
