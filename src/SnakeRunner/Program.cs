/*
 * Hands the command-line arguments to ProgramCommand.Run and returns its result as the exit code.
 */
using SnakeRunner;

return ProgramCommand.Run(args);
