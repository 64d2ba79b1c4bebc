namespace FourWalls.Tests.Saving;

public class SaveRuleTests
{
    /// <summary>A new component saves without new save code, unless it holds something a save cannot: then it
    /// must say so where the field is declared.</summary>
    [Fact]
    public void Every_component_field_is_saved_or_marked_as_not_saved()
    {
        var types = new[] { GameAssembly.Assembly, typeof(Component).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters);
        Assert.Empty(types.SelectMany(SceneState.FieldsItCannotSave));
    }
}
