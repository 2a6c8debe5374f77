/*
 * Feeds thousands of randomly edited course files through the parser, the builder and one frame of
 * the game. Each round picks a shipped file, lets Mutate change a copy of its lines, and sorts the
 * result into built, refused with a CourseFormatException, or failed in another way. Faults are
 * gathered over the whole run and asserted at the end, together with a check that enough files
 * were built and enough refused. A single seeded Random drives the edits, so adding, removing or
 * reordering a draw changes all the mutations that follow.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Scenes;
using BrindleCup.Tests.Support;
using Xunit.Abstractions;

namespace BrindleCup.Content.Tests.Courses;

/// <summary>
/// Careless and hostile edits of the shipped holes: whatever a course file says, reading and building it
/// either works or fails with "file:line: what was expected", never with another exception.
/// </summary>
public sealed class CourseFuzzTests
{
    /// <summary>
    /// The thresholds at the end of the test are fractions of this number: more than 150 files must
    /// build and more than 600 must be refused.
    /// </summary>
    private const int Mutations = 3000;
    private const int Seed = 20261225;

    /// <summary>
    /// Texts put in place of a number: signs, zeros, values beyond the range of float or int, a
    /// decimal comma, an empty string and a plain letter.
    /// </summary>
    private static readonly string[] OddNumbers = ["-1", "0", "-0", "1e9", "-1e30", "1e39", "NaN", "Infinity", "99999", "0.0001", "-0.5", "2147483648", "1,5", "", "x"];
    private static readonly char[] OddChars = ". ofsiw#TC0123456789AZ^v<>-+e:x\t".ToCharArray();

    private readonly ITestOutputHelper output;

    public CourseFuzzTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void MutatedCourseFiles_BuildOrFailWithFileAndLine_NeverWithAnotherException()
    {
        // Directory.GetFiles promises no order. Sorting ordinally makes the same seed pick the
        // same files on each machine.
        var files = Directory.GetFiles(CourseLibrary.Folder, "*.course").Order(StringComparer.Ordinal)
            .Select(f => (Name: Path.GetFileName(f), Lines: File.ReadAllLines(f))).ToArray();
        var random = new Random(Seed);
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);
        var faults = new List<string>();
        // One host serves all the rounds, so whatever a round builds must be removed before the
        // next one starts.
        using var game = new GameHost();

        for (int i = 0; i < Mutations; i++)
        {
            var (name, original) = files[random.Next(files.Length)];
            var (what, lines) = Mutate(random, original);
            string text = string.Join('\n', lines);
            try
            {
                var course = CourseFile.Parse(text, name);
                // The root is created after parsing, so a text refused by the parser leaves no
                // object behind.
                var root = game.Engine.CreateObject("fuzzed course");
                try
                {
                    // The theme number runs through 1 to 5: round 0 uses 1, round 4 uses 5 and
                    // round 5 uses 1 again.
                    CourseBuilder.Build(root, course, Theme.Of(1 + i % 5), seed: i);
                    // A frame makes the physics bodies of what was built and steps them once.
                    game.Host.Frame();
                }
                finally
                {
                    // Runs even when Build or the frame throws; a half-built course would
                    // otherwise stay in the scene and disturb later rounds.
                    game.Engine.DestroyImmediate(root);
                }
                Count(outcomes, "built");
            }
            catch (CourseFormatException e)
            {
                // The file name is escaped because its dot would otherwise match any character.
                var m = Regex.Match(e.Message, $"^{Regex.Escape(name)}:(\\d+): .+");
                // The reported line must lie in the edited text, not the shipped one. One line
                // past the end is allowed, for a fault noticed when the text runs out.
                if (!m.Success || int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) is < 1 || int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) > lines.Count + 1)
                    faults.Add($"{name} after {what}: a message without a line of the file: {e.Message}");
                Count(outcomes, "CourseFormatException");
            }
            catch (Exception e)
            {
                // The fault is noted instead of rethrown, so the run goes on and the final message
                // can show up to ten of them with the edits that led there.
                faults.Add($"{name} after {what}: {e.GetType().Name}: {e.Message}");
                Count(outcomes, e.GetType().Name);
            }
        }

        output.WriteLine($"{Mutations} mutations (seed {Seed}): {string.Join(", ", outcomes.OrderBy(o => o.Key, StringComparer.Ordinal).Select(o => $"{o.Key} {o.Value}"))}");
        Assert.True(faults.Count == 0, $"{faults.Count} mutations failed otherwise:\n{string.Join("\n", faults.Take(10))}");
        // The mutations must reach both outcomes, or the test proves little.
        Assert.True(outcomes.GetValueOrDefault("built") > Mutations / 20, "too few mutated files still built");
        Assert.True(outcomes.GetValueOrDefault("CourseFormatException") > Mutations / 5, "too few mutated files were refused");
    }

    private static void Count(Dictionary<string, int> outcomes, string key) => outcomes[key] = outcomes.GetValueOrDefault(key) + 1;

    /// <summary>One or a few edits of a file, as a careless or hostile author makes them, with what was done.</summary>
    private static (string What, List<string> Lines) Mutate(Random random, string[] original)
    {
        // Works on a copy, since the original array is drawn again in later rounds.
        var lines = original.ToList();
        var done = new List<string>();
        int edits = 1 + random.Next(3);
        // Deletions can empty the list; the loop then stops, because there is no line left to
        // index.
        for (int k = 0; k < edits && lines.Count > 0; k++)
        {
            int at = random.Next(lines.Count);
            switch (random.Next(7))
            {
                case 0:
                    lines.RemoveAt(at);
                    done.Add($"deleting line {at + 1}");
                    break;
                case 1:
                    lines.Insert(at, lines[at]);
                    done.Add($"duplicating line {at + 1}");
                    break;
                // An empty line has no character to change, so the guard sends that draw on to the
                // default case.
                case 2 when lines[at].Length > 0:
                {
                    var chars = lines[at].ToCharArray();
                    int c = random.Next(chars.Length);
                    chars[c] = OddChars[random.Next(OddChars.Length)];
                    lines[at] = new string(chars);
                    done.Add($"changing character {c + 1} of line {at + 1}");
                    break;
                }
                case 3:
                {
                    // A number on a numbered line (obstacles, settings) becomes huge, negative or no number at all.
                    var numbered = Enumerable.Range(0, lines.Count).Where(n => Regex.IsMatch(lines[n], @"^\w+:\s*-?\d|^obstacle ")).ToList();
                    // This break leaves the switch and not the loop: the edit is spent without
                    // changing anything or adding to the description.
                    if (numbered.Count == 0) break;
                    int n = numbered[random.Next(numbered.Count)];
                    var numbers = Regex.Matches(lines[n], @"-?\d+(\.\d+)?").ToList();
                    if (numbers.Count == 0) break;
                    var pick = numbers[random.Next(numbers.Count)];
                    // Cuts out the chosen number and puts the odd one in its place, so "par: 3"
                    // may become "par: 1e9".
                    lines[n] = lines[n][..pick.Index] + OddNumbers[random.Next(OddNumbers.Length)] + lines[n][(pick.Index + pick.Length)..];
                    done.Add($"changing a number on line {n + 1}");
                    break;
                }
                case 4:
                {
                    // Rows of the map or the heights a cell too short or too long.
                    var rows = Enumerable.Range(0, lines.Count).Where(n => lines[n].StartsWith("  ", StringComparison.Ordinal) && lines[n].Trim().Length > 0).ToList();
                    if (rows.Count == 0) break;
                    int n = rows[random.Next(rows.Count)];
                    // Removing the last character is possible on each of these rows, because they
                    // start with two spaces and hold more than blanks.
                    lines[n] = random.Next(2) == 0 ? lines[n][..^1] : lines[n] + OddChars[random.Next(OddChars.Length)];
                    done.Add($"resizing row on line {n + 1}");
                    break;
                }
                case 5:
                {
                    string[] kinds = ["bumper", "block", "slider", "spinner", "windmill"];
                    string[] settings = ["at", "size", "radius", "height", "move", "period", "phase", "length", "speed", "blades"];
                    var words = new List<string> { "obstacle", kinds[random.Next(kinds.Length)], "at", Num(random), Num(random) };
                    // Adds none to three settings, each with one to three numbers, whatever the
                    // kind of obstacle. Unknown settings, repeated ones and wrong counts of
                    // numbers all come up this way.
                    for (int s = random.Next(4); s > 0; s--)
                    {
                        words.Add(settings[random.Next(settings.Length)]);
                        for (int c = random.Next(3); c >= 0; c--) words.Add(Num(random));
                    }
                    lines.Add(string.Join(' ', words));
                    done.Add("adding an obstacle line");
                    break;
                }
                default:
                    // Reached by draw 6 and by draw 2 on an empty line. The source line stays
                    // where it was, so keys and rows end up repeated or out of place.
                    lines.Insert(at, lines[random.Next(lines.Count)]);
                    done.Add($"moving a copy of a line to line {at + 1}");
                    break;
            }
        }
        return (string.Join(", ", done), lines);
    }

    /// <summary>
    /// One draw in four is an odd text. The others run from -2 to about 22, so positions fall both
    /// on and off the maps; a draw of 0.5 gives 0.5 x 24 - 2 = 10. The invariant culture keeps the
    /// decimal point on all machines.
    /// </summary>
    private static string Num(Random random) => random.Next(4) == 0
        ? OddNumbers[random.Next(OddNumbers.Length)]
        : (random.NextDouble() * 24 - 2).ToString("0.##", CultureInfo.InvariantCulture);
}
