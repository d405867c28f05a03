/*
 * Hands the command-line arguments to ProgramCommand and returns its result as the exit code.
 */
using SnakeRunner.Cli;

return ProgramCommand.Run(args);
