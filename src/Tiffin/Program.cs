// Placeholder entry point until the window and the game are wired in.
return 0;
