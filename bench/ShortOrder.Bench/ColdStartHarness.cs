namespace ShortOrder.Bench;

public static class ColdStartHarness
{
    public static int Run(string[] args) => 0;
}
