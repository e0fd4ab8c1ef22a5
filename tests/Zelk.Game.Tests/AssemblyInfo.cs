// Each test builds its own runtime, and everything a game keeps beyond a scene (save folder,
// mode, next-level flag, the managers' instances) belongs to that runtime's run, so tests run
// side by side.
