/*
 * Drives the template loader through a ContentFixture, which supplies a temporary content folder
 * and collects logged errors. Bad values must give both a null template and an error with the path
 * of the value, while ordinary values must load without errors. xUnit creates the class anew for
 * each case, so errors do not carry over.
 */
namespace Bumpfall.Engine.Tests.Content;

/// <summary>Non-finite and huge numbers are refused when the template loads, naming the file and the place.</summary>
public sealed class ContentValueRangeTests : IDisposable
{
    readonly ContentFixture content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// 1e300 overflows a float, but 1e30 and 1e7 fit in one and are still refused, so the check is
    /// stricter than finiteness.
    /// </summary>
    public static TheoryData<string, string> Bad => new()
    {
        // object keys, the place the error names
        { "'position': ['NaN', 0, 0]", "position[0]" },
        { "'position': [0, 'Infinity', 0]", "position[1]" },
        { "'rotation': [0, 0, '-Infinity']", "rotation[2]" },
        { "'scale': 1e30", "scale" },
        { "'position': [0, 0, 1e300]", "position[2]" },
        { "'components': [ { 'type': 'RigidBody', 'mass': 'NaN' } ]", "components[0].mass" },
        { "'components': [ { 'type': 'BoxCollider', 'center': [1e7, 0, 0] } ]", "components[0].center[0]" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_value_out_of_range_is_an_error_naming_file_and_place_and_the_load_is_a_miss(string keys, string place)
    {
        content.Write("Bad", "{ 'name': 'Bad', " + keys + " }");
        Assert.Null(Resources.Load<SceneObject>("Bad"));
        Assert.Contains(content.Errors, e => e.StartsWith("content/Bad.json: " + place, StringComparison.Ordinal));
    }

    [Fact]
    public void Sane_values_and_stored_records_with_non_finite_numbers_still_read()
    {
        // Zero scale and negative coordinates are valid.
        content.Write("Good", "{ 'position': [1000, -3, 0.5], 'scale': 0, 'components': [ { 'type': 'RigidBody', 'mass': 0.01 }, { 'type': 'BoxCollider', 'size': [0.1, 2, 3] } ] }");
        Assert.NotNull(Resources.Load<SceneObject>("Good"));
        Assert.Empty(content.Errors);
        // JsonRecord reads the quoted NaN into the float instead of refusing it, unlike the
        // template loader.
        var record = JsonRecord.FromJson<NumberRecord>("{\"x\":\"NaN\"}")!;
        Assert.True(float.IsNaN(record.x));
    }

    public sealed class NumberRecord
    {
        public float x;
    }
}
