/*
 * The memory and start-up floor of a window on this machine: a program that does nothing
 * but open a raylib window (the same libraylib.so the game loads) and draw a rectangle at
 * the frame cap. What it uses is the GL driver's and the window library's, not ours.
 * bench/figures.sh builds it with the system C compiler and prints its figures beside ours.
 * raylib is loaded by path, and the few calls are looked up by name: only their C ABI is
 * needed.
 *
 *   window_floor LIBRAYLIB FRAMES
 *     prints "floor: first frame at unix T" after the first frame, and
 *     "floor: peak N kB, private N kB" (VmHWM, Private_Dirty) before it closes
 */
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/time.h>

typedef struct { unsigned char r, g, b, a; } Color;

#define LOG_WARNING 4
#define FLAG_VSYNC_HINT 0x40

static long field_kb(const char *path, const char *name)
{
    FILE *f = fopen(path, "r");
    char line[256];
    long sum = 0;
    size_t n = strlen(name);
    if (!f) return -1;
    while (fgets(line, sizeof line, f))
        if (strncmp(line, name, n) == 0) sum += atol(line + n);
    fclose(f);
    return sum;
}

static void *need(void *lib, const char *name)
{
    void *f = dlsym(lib, name);
    if (!f) {
        fprintf(stderr, "floor: %s not found\n", name);
        exit(2);
    }
    return f;
}

int main(int argc, char **argv)
{
    if (argc < 2) {
        fprintf(stderr, "usage: window_floor LIBRAYLIB [FRAMES]\n");
        return 2;
    }
    void *lib = dlopen(argv[1], RTLD_NOW);
    if (!lib) {
        fprintf(stderr, "floor: %s\n", dlerror());
        return 2;
    }
    int frames = argc > 2 ? atoi(argv[2]) : 300;
    void (*SetTraceLogLevel)(int) = need(lib, "SetTraceLogLevel");
    void (*SetConfigFlags)(unsigned int) = need(lib, "SetConfigFlags");
    void (*InitWindow)(int, int, const char *) = need(lib, "InitWindow");
    void (*SetTargetFPS)(int) = need(lib, "SetTargetFPS");
    void (*BeginDrawing)(void) = need(lib, "BeginDrawing");
    void (*EndDrawing)(void) = need(lib, "EndDrawing");
    void (*ClearBackground)(Color) = need(lib, "ClearBackground");
    void (*DrawRectangle)(int, int, int, int, Color) = need(lib, "DrawRectangle");
    void (*CloseWindow)(void) = need(lib, "CloseWindow");

    SetTraceLogLevel(LOG_WARNING);
    SetConfigFlags(FLAG_VSYNC_HINT);
    InitWindow(800, 480, "floor");
    SetTargetFPS(60);
    for (int i = 0; i < frames; i++) {
        BeginDrawing();
        ClearBackground((Color){ 40, 60, 90, 255 });
        DrawRectangle(100 + i % 200, 100, 200, 120, (Color){ 200, 120, 40, 255 });
        EndDrawing();
        if (i == 0) {
            struct timeval tv;
            gettimeofday(&tv, NULL);
            printf("floor: first frame at unix %ld.%03ld\n", (long)tv.tv_sec, (long)(tv.tv_usec / 1000));
            fflush(stdout);
        }
    }
    printf("floor: peak %ld kB, private %ld kB\n",
           field_kb("/proc/self/status", "VmHWM:"), field_kb("/proc/self/smaps_rollup", "Private_Dirty:"));
    CloseWindow();
    return 0;
}
