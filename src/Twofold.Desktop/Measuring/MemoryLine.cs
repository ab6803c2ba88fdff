using System.Globalization;
using System.Text;

namespace Twofold.Desktop.Measuring;

/// <summary>
/// Resident memory and the managed heap read every <see cref="Step"/> counted frames of a profile run, so one
/// run shows whether memory stays flat (the growth from the first mark to the last) and which side grows: the
/// managed heap or the native rest (driver, textures, window). Reading is left to the marks only.
/// </summary>
internal sealed class MemoryLine(int frames)
{
    public const int Step = 3600;
    private readonly int[] at = new int[frames / Step + 1];
    private readonly double[] resident = new double[frames / Step + 1];
    private readonly double[] managed = new double[frames / Step + 1];
    private readonly double[] committed = new double[frames / Step + 1];
    private int count;

    /// <summary>After counted frame <paramref name="counted"/> (1-based): reads the figures on a mark.</summary>
    public void After(int counted)
    {
        if (counted % Step != 0 || count == at.Length)
        {
            return;
        }

        at[count] = counted;
        resident[count] = Environment.WorkingSet / 1048576.0;
        managed[count] = GC.GetTotalMemory(false) / 1048576.0;
        committed[count] = GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0;
        count++;
    }

    /// <summary>Growth of resident memory from the first mark to the last, in per cent; NaN with fewer than two marks.</summary>
    public double Growth => count < 2 ? double.NaN : (resident[count - 1] / resident[0] - 1) * 100;

    public string Report()
    {
        if (count == 0)
        {
            return $"memory line: no mark (one every {Step} counted frames)";
        }

        var line = new StringBuilder("memory line (resident MB, managed heap MB / committed MB): ");
        for (var i = 0; i < count; i++)
        {
            line.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : "; ")}{at[i]} frames {resident[i]:0.0} ({managed[i]:0.0} / {committed[i]:0.0})");
        }

        if (count > 1)
        {
            line.Append(CultureInfo.InvariantCulture, $"; growth from {at[0]} to {at[count - 1]} frames {Growth:+0.0;-0.0} %, of which managed heap {managed[count - 1] - managed[0]:+0.0;-0.0} MB, committed {committed[count - 1] - committed[0]:+0.0;-0.0} MB");
        }

        return line.ToString();
    }
}
