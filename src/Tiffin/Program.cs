/*
 * Hands the arguments to GameProgram.Run and exits with its code.
 */
using Tiffin;

return GameProgram.Run(args);
