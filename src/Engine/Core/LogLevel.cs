/*
 * Orders severities from lowest up, so sinks can filter by minimum.
 */
namespace Tumbletrail.Engine;

public enum LogLevel { Info, Warning, Error }
