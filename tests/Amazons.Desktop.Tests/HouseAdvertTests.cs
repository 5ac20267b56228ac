using Amazons.AI;

namespace Amazons.Desktop.Tests;

public class HouseAdvertTests
{
    [Fact]
    public void The_strengths_advert_counts_and_names_the_strengths_on_offer()
    {
        string m = Assert.Single(HouseAdverts.Messages, t => t.Contains("computer strengths", StringComparison.Ordinal));
        var count = new Dictionary<int, string> { [5] = "Five", [6] = "Six", [7] = "Seven", [8] = "Eight", [9] = "Nine" };
        Assert.Equal($"{count[Strength.Offered.Length]} computer strengths, from {Strength.Offered[0].name} to {Strength.Offered[^1].name}", m);
    }
}
