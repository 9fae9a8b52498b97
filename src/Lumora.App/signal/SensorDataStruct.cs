namespace Lumora;

/// <summary>Holder of the published sample record; the class itself carries nothing.</summary>
public class SensorDataStruct
{
    /// <summary>
    /// One published sample, as the live chart and the CSV sample log receive it.
    /// Field order matters to readers that walk it; the log writes its own column order.
    /// </summary>
    public struct DataStruct
    {
        /// <summary>Arrival time of the line, "yyyy/MM/dd hh:mm:ss.fff" with the current culture's separators.</summary>
        public string datetime;
        public DateTime timestamp;
        /// <summary>Milliseconds of local wall-clock time since 1970-01-01 when the record was built.</summary>
        public long jstimestamp;
        public TimeSpan timediff;
        public double red;
        public double infrared;
        public double ratio;
        public double baseline;
        public double aipoints;
        public double slope;
        public double scores;
        public double mavg;
        public double lowpass;
    }
}
