namespace Skyhop.Tests;

/// <summary>
/// A table of theory cases handed to the runner by a plain value (the row's number or its name), the row itself
/// looked up inside the test. A row whose values the runner cannot serialise (a delegate, a tuple array, a rule
/// object) makes the whole table one test case with several results; mutation testing's per-test coverage then
/// sees the later rows run outside any test and tries each mutant they reach against every test of the run.
/// </summary>
internal static class CaseRows
{
    public static TheoryData<int> Numbers(IEnumerable<object?[]> rows)
    {
        var numbers = new TheoryData<int>();
        var count = rows.Count();
        for (var i = 0; i < count; i++) numbers.Add(i);
        return numbers;
    }

    public static TheoryData<string> Names(IEnumerable<object?[]> rows)
    {
        var names = new TheoryData<string>();
        foreach (var row in rows) names.Add((string)row[0]!);
        return names;
    }

    public static object?[] Row(IEnumerable<object?[]> rows, int number) => rows.ElementAt(number);

    public static object?[] Row(IEnumerable<object?[]> rows, string name) => rows.Single(r => (string)r[0]! == name);
}
