/*
 * Starts the program by handing over to CommandLineApp.Run, whose result becomes the exit code.
 */
using System.CommandLine;

namespace StuntDrive.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLineApp.Run(args, Console.Out, Console.Error);
}
