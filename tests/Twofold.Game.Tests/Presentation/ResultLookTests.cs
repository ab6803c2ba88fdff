/*
 * Checks the caption built from a rank: the first three get a short cheer, later ones a sentence
 * with the right ordinal ending (11th but 21st), and 0 gives no text.
 */
using Twofold.Game.Presentation;

namespace Twofold.Game.Tests.Presentation;

public class ResultLookTests
{
    [Theory]
    [InlineData(1, "1st!")]
    [InlineData(2, "2nd!")]
    [InlineData(3, "3rd!")]
    [InlineData(4, "You came 4th")]
    [InlineData(11, "You came 11th")]
    [InlineData(21, "You came 21st")]
    [InlineData(22, "You came 22nd")]
    [InlineData(0, "")]
    public void ThePlaceCaption_ReadsAsAPlayerWouldSayIt(int rank, string caption) => Assert.Equal(caption, ResultLook.Text(rank));
}
