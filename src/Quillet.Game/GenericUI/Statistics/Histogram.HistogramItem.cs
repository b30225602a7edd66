namespace Quillet.Game;

public partial class Histogram
{
    /// <summary>One player's result of the day: the score and whose it is.</summary>
    public sealed class HistogramItem
    {
        public HistogramItem(int value, string? userID)
        {
            this.value = value;
            this.userID = userID;
        }

        public int value;
        public string? userID;
    }
}
